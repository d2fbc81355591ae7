public sealed partial class GameMenus
{
    /// <summary>Shapes that tell the enemy kinds apart without their colours.</summary>
    public enum KindMark { Circle, Square, Diamond, Ring }

    SceneObject? marksRoot;
    /// <summary>
    /// Filled by UpdateMarks when an enemy first needs a shape, and keyed by instance so that each
    /// enemy has its own. A dead enemy's shape is hidden, not removed, by that method.
    /// </summary>
    readonly Dictionary<Enemy, SceneObject> marks = new(ReferenceEqualityComparer.Instance);

    /// <summary>An enemy's kind, named by the material its skin wears (what its colour stands for).</summary>
    public static string KindOf(Enemy enemy) => enemy.GetComponentInChildren<FighterSkin>(true)?.Material?.Name ?? enemy.SceneObject.Name;

    /// <summary>
    /// Takes names with or without the folder: "Materials/EnemyHeavy" and "EnemyHeavy" both give
    /// Square. The match is case-sensitive, and a name not listed, such as an object name from
    /// KindOf's fallback, gives Circle.
    /// </summary>
    public static KindMark MarkOf(string kind)
    {
        string k = kind.Replace("Materials/", "", StringComparison.Ordinal);
        return k switch
        {
            "EnemyHeavy" => KindMark.Square,
            "EnemyRunaway" => KindMark.Diamond,
            "EnemyWanderer" => KindMark.Ring,
            _ => KindMark.Circle,
        };
    }

    static KindMark KindShape(Enemy enemy) => MarkOf(KindOf(enemy));

    /// <summary>
    /// Red stands in when there is no skin or material. Alpha is forced to 1, so a see-through
    /// material still gives a solid pip.
    /// </summary>
    static Color KindColour(Enemy enemy)
    {
        var c = enemy.GetComponentInChildren<FighterSkin>(true)?.Material?.Color ?? new Color(0.9f, 0.2f, 0.2f);
        return new Color(c.R, c.G, c.B, 1f);
    }

    /// <summary>A shape of <paramref name="size"/> canvas units; with an outline it reads over anything.</summary>
    static SceneObject MakeShape(SceneObject parent, KindMark shape, float size, Color color, bool outline)
    {
        var o = Node(parent, shape.ToString(), new Vector2(0.5f, 0.5f), new Vector2(size, size));
        if (outline)
        {
            // The outline is the same shape in ink, 8 units larger: a circle of 24 gets one of 32
            // behind it, a rim of 4. Passing false for outline ends the recursion after one step.
            var back = MakeShape(o, shape, size + 8f, ink, outline: false);
            back.SetParent(o, keepWorldPlacement: false);
        }
        var body = Node(o, "Body", new Vector2(0.5f, 0.5f), new Vector2(size, size));
        switch (shape)
        {
            case KindMark.Circle:
                // A corner radius of half the side turns the square plate into a circle.
                Plate(body, color, size * 0.5f);
                break;
            case KindMark.Square:
                Plate(body, color, size * 0.12f);
                break;
            case KindMark.Diamond:
                var rt = body.GetComponent<RectTransform>()!;
                // Turned by 45 degrees, a square measures 1.41 times its side across, so 0.78
                // keeps the diamond near the other shapes: about 26 units for a size of 24.
                rt.SizeDelta = new Vector2(size * 0.78f, size * 0.78f);
                rt.RotationZ = 45f;
                Plate(body, color, size * 0.08f);
                break;
            case KindMark.Ring:
                Plate(body, color, size * 0.5f);
                var hole = Node(body, "Hole", new Vector2(0.5f, 0.5f), new Vector2(size * 0.45f, size * 0.45f));
                // The hole is a second plate painted on top, not a cut-out, so its colour has to
                // suit what surrounds the ring.
                Plate(hole, outline ? ink : new Color(1f, 1f, 1f, 0.9f), size * 0.225f);
                break;
        }
        return o;
    }

    void BuildMarks(SceneObject parent) => marksRoot = Fill(parent, "Marks");

    /// <summary>With the option on, each standing enemy carries its kind's shape above its head.</summary>
    void UpdateMarks()
    {
        if (marksRoot == null || main == null) return;
        bool on = main.PlayerSettings.ColourMarks;
        var camera = main.MainCamera;
        var level = main.Level;
        if (level == null || camera == null) return;
        // By index: the list's interface enumerator would be boxed every frame.
        var enemies = level.Enemies;
        for (int i = 0; i < enemies.Count; i++)
        {
            var enemy = enemies[i];
            if (!marks.TryGetValue(enemy, out var mark))
            {
                // With the option off no new shape is made, but those that exist go on to the code
                // below, which hides them.
                if (!on) continue;
                mark = MakeShape(marksRoot, KindShape(enemy), 24f, Color.White, outline: true);
                marks.Add(enemy, mark);
            }
            bool show = on && !enemy.IsDead && enemy.Exists();
            // A mark that is not to show skips the projection, and the default's Z of 0 leaves the
            // next test false.
            Vector3 s = show ? camera.WorldToScreenPoint(enemy.ChestPosition + new Vector3(0f, 0.85f, 0f)) : default;
            // Z serves as the depth here: a point that is not in front of the camera gets no mark,
            // whatever its X and Y.
            show = show && s.Z > 0f;
            mark.SetActive(show);
            if (show) mark.GetComponent<RectTransform>()!.ScreenPosition = new Vector2(s.X, s.Y);
        }

    }
}
