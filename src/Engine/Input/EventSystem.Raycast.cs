using System.Numerics;

namespace Bumpfall.Engine;

public static partial class EventSystem
{
    static readonly List<BaseRaycaster> raycasters = new();
    static readonly List<RaycastResult> results = new();
    static BaseRaycaster[] raycasterSnapshot = new BaseRaycaster[8];

    /// <summary>Asked first about every pointer: the UI, which sits above the engine's input floor and hooks in here.</summary>
    internal delegate bool FirstRaycast(Vector2 screenPosition, out RaycastResult result);

    internal static FirstRaycast? uiRaycast;

    internal static void Register(BaseRaycaster r)
    {
        if (!raycasters.Contains(r)) raycasters.Add(r);
    }

    internal static void Unregister(BaseRaycaster r) => raycasters.Remove(r);

    // Stable insertion sort: equal priorities keep registration order; there are only a few.
    static void SortRaycasters()
    {
        for (int i = 1; i < raycasters.Count; i++)
        {
            var r = raycasters[i];
            int p = r.Priority;
            int j = i - 1;
            while (j >= 0 && raycasters[j].Priority < p)
            {
                raycasters[j + 1] = raycasters[j];
                j--;
            }
            raycasters[j + 1] = r;
        }
    }

    /// <summary>Asks the UI and every raycaster about one pointer and returns the winning hit (or none).</summary>
    static RaycastResult RaycastAll(PointerEventData data)
    {
        RaycastResult best = default;
        uiRaycast?.Invoke(data.Position, out best);

        int n = raycasters.Count;
        if (raycasterSnapshot.Length < n) raycasterSnapshot = new BaseRaycaster[n * 2];
        raycasters.CopyTo(raycasterSnapshot);
        for (int i = 0; i < n; i++)
        {
            var r = raycasterSnapshot[i];
            raycasterSnapshot[i] = null!;
            if (!r.IsActiveAndEnabled) continue;
            results.Clear();
            try
            {
                r.Raycast(data, results);
            }
            catch (Exception e)
            {
                Log.Exception(e);
                continue;
            }
            if (best.IsValid) continue;
            for (int k = 0; k < results.Count; k++)
            {
                var hit = results[k];
                if (hit.SceneObject == null) continue;
                hit.Module ??= r;
                best = hit;
                break;
            }
        }
        results.Clear();
        return best;
    }
}
