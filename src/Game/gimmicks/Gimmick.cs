using System.Reflection;

/// <summary>An interactive level object that fighters can hit; what a hit does is up to the listeners of its event.</summary>
public partial class Gimmick : Component, IManHitReceiver
{
    [SerializeField] HitEvent? onHit;

    /// <summary>The hit event; absent when the level data gives none.</summary>
    public HitEvent? OnHit => onHit;

    /// <summary>Creates the event when code (not the level data) wants to listen.</summary>
    public HitEvent GetOrCreateOnHit() => onHit ??= new HitEvent();

    /// <summary>Reports one hit by a fighter; called at most once per physics step by that fighter's controller.</summary>
    public void OnHitMan(ManControl attacker, Vector3 velocity)
    {
        var args = new GimmickEventArgs(this, attacker, velocity);
        onHit?.Invoke(args);
    }

    /// <summary>
    /// Listeners of a hit, in registration order: first those of the level data (a component and the
    /// name of its public method taking one <see cref="GimmickEventArgs"/>), then those added by code.
    /// </summary>
    [Serializable]
    public sealed class HitEvent
    {
        [SerializeField] List<Listener> listeners = new();
        readonly List<Action<GimmickEventArgs>> added = new();
        Action<GimmickEventArgs>?[]? bound;

        public void AddListener(Action<GimmickEventArgs> listener) => added.Add(listener);

        public void RemoveListener(Action<GimmickEventArgs> listener) => added.Remove(listener);

        public void Invoke(GimmickEventArgs args)
        {
            bound ??= Bind(listeners);
            for (int i = 0; i < bound.Length; i++)
            {
                // A listener whose object is gone is skipped, as if it had been removed.
                if (bound[i] != null && listeners[i].Target.Exists()) bound[i]!(args);
            }
            for (int i = 0; i < added.Count; i++) added[i](args);
        }

        static Action<GimmickEventArgs>?[] Bind(List<Listener> listeners)
        {
            var result = new Action<GimmickEventArgs>?[listeners.Count];
            for (int i = 0; i < listeners.Count; i++)
            {
                var l = listeners[i];
                if (l.Target == null)
                {
                    Log.Error($"Gimmick hit listener {i} has no target; it is skipped.");
                    continue;
                }
                var method = l.Target.GetType().GetMethod(l.Method ?? "", BindingFlags.Public | BindingFlags.Instance, [typeof(GimmickEventArgs)]);
                if (method == null || method.ReturnType != typeof(void))
                {
                    Log.Error($"Gimmick hit listener {i}: {l.Target.GetType().Name} has no public method '{l.Method}(GimmickEventArgs)'; it is skipped.");
                    continue;
                }
                result[i] = method.CreateDelegate<Action<GimmickEventArgs>>(l.Target);
            }
            return result;
        }
    }

    /// <summary>A listener set in the level data.</summary>
    [Serializable]
    public sealed class Listener
    {
        [SerializeField] Component? target;
        [SerializeField] string? method;

        public Component? Target => target;

        public string? Method => method;
    }
}
