/*
 * Builds the clickable face of the sound test: a canvas with a title, a two-column grid holding a
 * button per clip plus a stop button, and a status line. BuildUi needs clipNames filled first; it
 * makes each element through Panel, Label and MakeButton, then positions it with Place or
 * PlaceCell. Clicks go to Play and StopAll, and Play writes back into the status text created
 * here.
 */
namespace Ortelo;

public sealed partial class SoundTestScreen
{
    const float Margin = 16f;
    const float TitleHeight = 64f;
    const float ButtonHeight = 52f;
    const float Gap = 8f;
    const int Columns = 2;

    static readonly Color background = new(0.10f, 0.11f, 0.14f);
    static readonly Color buttonColor = new(0.22f, 0.42f, 0.70f);
    static readonly Color musicColor = new(0.55f, 0.32f, 0.62f);
    static readonly Color stopColor = new(0.70f, 0.25f, 0.22f);

    /// <summary>
    /// Keyed by clip name, so a repeated name keeps only its last button here, though both are on
    /// screen.
    /// </summary>
    readonly Dictionary<string, Button> buttons = new();
    /// <summary>
    /// Null until BuildUi runs; Play checks for that, so a screen without UI still plays.
    /// </summary>
    Text? status;

    /// <summary>The button that plays each clip, by clip name.</summary>
    public IReadOnlyDictionary<string, Button> Buttons => buttons;

    public Button? StopButton { get; private set; }

    void BuildUi()
    {
        var canvasObject = new SceneObject("SoundTestCanvas");
        canvasObject.SetParent(SceneObject, keepWorldPlacement: false);
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>();

        var back = Panel(canvasObject, "Background", background);
        back.GetComponent<RectTransform>()!.Stretch();
        back.GetComponent<Image>()!.RaycastTarget = false;

        var title = Label(canvasObject, "Title", "Sound test: click a clip to play it", 30f);
        Place(title, 0f, Margin, 1f, TitleHeight);

        // The extra one is the stop button, and Columns - 1 rounds up: 4 clips make 5 cells, (4 +
        // 1 + 1) / 2 = 3 rows.
        int rows = (clipNames.Length + 1 + Columns - 1) / Columns;
        // Runs one step past the last clip; that step makes the stop button, so an empty list
        // still gets one.
        for (int i = 0; i <= clipNames.Length; i++)
        {
            bool stop = i == clipNames.Length;
            string name = stop ? "" : clipNames[i];
            var color = stop ? stopColor : SoundTestCatalog.IsMusic(name) ? musicColor : buttonColor;
            var button = MakeButton(canvasObject, stop ? "Stop all" : name, color);
            float top = Margin + TitleHeight + (i / Columns) * (ButtonHeight + Gap);
            PlaceCell(button.SceneObject, i % Columns, top);
            if (stop)
            {
                button.OnClick += StopAll;
                StopButton = button;
            }
            else
            {
                // The name is declared inside the loop, so each handler keeps its own clip.
                button.OnClick += () => Play(name);
                buttons[name] = button;
            }
        }

        float statusTop = Margin + TitleHeight + rows * (ButtonHeight + Gap) + Gap;
        var statusObject = Label(canvasObject, "Status", clipNames.Length == 0 ? "No clips found" : "", 24f);
        Place(statusObject, 0f, statusTop, 1f, ButtonHeight);
        status = statusObject.GetComponent<Text>();
    }

    static SceneObject Panel(SceneObject parent, string name, Color color)
    {
        var o = new SceneObject(name);
        o.SetParent(parent, keepWorldPlacement: false);
        o.AddComponent<RectTransform>();
        o.AddComponent<Image>().Color = color;
        return o;
    }

    static SceneObject Label(SceneObject parent, string name, string value, float size)
    {
        var o = new SceneObject(name);
        o.SetParent(parent, keepWorldPlacement: false);
        o.AddComponent<RectTransform>();
        var text = o.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = Color.White;
        // Text ignores the pointer so that a press on a button's label reaches the button's image.
        text.RaycastTarget = false;
        return o;
    }

    static Button MakeButton(SceneObject parent, string label, Color color)
    {
        var o = Panel(parent, "Button " + label, color);
        var button = o.AddComponent<Button>();
        button.TargetGraphic = o.GetComponent<Image>();
        var text = Label(o, "Label", label, 24f);
        text.GetComponent<RectTransform>()!.Stretch();
        return button;
    }

    /// <summary>A full-width band: <paramref name="top"/> from the top edge, in canvas units.</summary>
    static void Place(SceneObject o, float left, float top, float widthFraction, float height)
    {
        var rt = o.GetComponent<RectTransform>()!;
        rt.AnchorMin = new Vector2(left, 1f);
        rt.AnchorMax = new Vector2(widthFraction, 1f);
        rt.Pivot = new Vector2(0.5f, 1f);
        // With anchors at 0 and 1 the size is relative to the parent's width, so -32 leaves 16
        // units at each side.
        rt.SizeDelta = new Vector2(-2f * Margin, height);
        rt.AnchoredPosition = new Vector2(0f, -top);
    }

    /// <summary>One cell of the two-column grid: outer edges keep the margin, the columns keep a gap between them.</summary>
    static void PlaceCell(SceneObject o, int column, float top)
    {
        var rt = o.GetComponent<RectTransform>()!;
        float share = 1f / Columns;
        rt.AnchorMin = new Vector2(share * column, 1f);
        rt.AnchorMax = new Vector2(share * (column + 1), 1f);
        rt.Pivot = new Vector2(0.5f, 1f);
        // On a canvas 400 wide a cell's share is 200; less 20 it is 180, and a shift of 6 puts
        // column 0 at 16 to 196 and column 1 at 204 to 384.
        rt.SizeDelta = new Vector2(-(Margin + Gap / 2f), ButtonHeight);
        float shift = (Margin - Gap / 2f) / 2f;
        // The shift only mirrors between two columns, so another Columns value needs new
        // arithmetic here.
        rt.AnchoredPosition = new Vector2(column == 0 ? shift : -shift, -top);
    }
}
