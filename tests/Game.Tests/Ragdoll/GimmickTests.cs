/*
 * Checks that a hit on a Gimmick reaches its listeners, whether they are added in code or named in
 * level data. The first test adds lambdas through GetOrCreateOnHit and reads back the order of the
 * calls. The second writes a prototype to a temporary folder, points Resources.Root at it,
 * instantiates it and reads what the Counter component collected. Resources.Root is static, so
 * that test puts the old value back in a finally block.
 */
namespace Bumpfall.Game.Tests.Ragdoll;

public sealed class GimmickTests : EngineTest
{
    /// <summary>A listener the level data would name.</summary>
    public sealed class Counter : Component
    {
        public readonly List<Vector3> Hits = new();

        public void OnHit(Gimmick.GimmickEventArgs args) => Hits.Add(args.Velocity);
    }

    [Fact]
    public void A_hit_without_an_event_does_nothing_and_one_with_listeners_calls_them_in_order()
    {
        var o = new SceneObject("bumper");
        var gimmick = o.AddComponent<Gimmick>();
        // No event has been created at this point, so the line passes only if OnHitMan accepts a
        // missing one without throwing.
        gimmick.OnHitMan(null!, Vector3.One);

        var order = new List<string>();
        gimmick.GetOrCreateOnHit().AddListener(a => order.Add($"a {a.Sender.Name}"));
        gimmick.GetOrCreateOnHit().AddListener(a => order.Add($"b {a.Velocity}"));
        gimmick.OnHitMan(null!, new Vector3(1, 2, 3));

        Assert.Equal(["a bumper", $"b {new Vector3(1, 2, 3)}"], order);
    }

    [Fact]
    public void Level_data_listeners_are_bound_by_method_name_and_a_bad_name_is_logged_not_thrown()
    {
        GameContent.Initialize();
        string oldRoot = Resources.Root;
        string dir = TempFolder;
        try
        {
            File.WriteAllText(Path.Combine(dir, "Bumper.json"), """
                {
                  "name": "Bumper",
                  "components": [
                    { "type": "Counter" },
                    { "type": "Gimmick", "onHit": { "listeners": [
                      { "target": "#:Counter", "method": "OnHit" },
                      { "target": "#:Counter", "method": "NoSuchMethod" }
                    ] } }
                  ]
                }
                """);
            Resources.Root = dir;
            // The JSON gives the component type as plain "Counter", so the type is registered
            // before the load has to resolve that name.
            ContentTypes.Register(typeof(Counter));
            var prototype = Resources.Load<SceneObject>("Bumper");
            Assert.NotNull(prototype);
            var o = Scene.Instantiate(prototype);

            // The capture opens after the instance exists, so the error asserted below has to come
            // from the hit and not from loading.
            using var log = new LogCapture();
            o.GetComponent<Gimmick>()!.OnHitMan(null!, new Vector3(4, 0, 0));

            Assert.Equal([new Vector3(4, 0, 0)], o.GetComponent<Counter>()!.Hits);
            Assert.Contains(log.Of(LogKind.Error), m => m.Contains("NoSuchMethod"));
        }
        finally
        {
            Resources.Root = oldRoot;
        }
    }
}
