/*
 * Builds a menu from a JSON template on disk and drives it with scripted pointers, covering the
 * path from resource loading through instantiation to button clicks. The constructor points
 * Resources.Root at a temporary folder, and the test writes the template there before loading it.
 * Input then reaches the button only when a frame runs, so each pointer change is followed by one
 * FrameLoop.RunFrame.
 */
namespace Bumpfall.Engine.Tests;

public sealed class UiTemplateTests : EngineTest
{
    readonly string root;
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the root as it was before
    /// the test replaced it.
    /// </summary>
    readonly string oldRoot = Resources.Root;

    public UiTemplateTests()
    {
        root = TempFolder;
        EngineRuntime.Initialize();
        Directory.CreateDirectory(Path.Combine(root, "Ui"));
        Resources.Root = root;
    }

    public override void Dispose()
    {
        Resources.Root = oldRoot;
        base.Dispose();
    }

    /// <summary>
    /// References take the form "#path:Component", with the path starting below the template's
    /// root. The Toggle names "#Fps/Check:Image", an object that appears later in the text, so
    /// references can't be resolved while reading straight through.
    /// </summary>
    const string Menu = """
    {
      "name": "Menu",
      "components": [ { "type": "Canvas", "sortOrder": 3, "referenceResolution": [540, 960], "matchWidthOrHeight": 0 } ],
      "children": [
        { "name": "Close",
          "components": [
            { "type": "RectTransform", "anchorMin": [1, 1], "anchorMax": [1, 1], "pivot": [1, 1], "sizeDelta": [80, 80], "anchoredPosition": [-10, -10] },
            { "type": "Image", "color": "#FF000080" },
            { "type": "Button", "targetGraphic": "#Close:Image", "pressedColor": [0.5, 0.5, 0.5, 1] }
          ],
          "children": [
            { "name": "Label", "components": [
              { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
              { "type": "Text", "text": "X", "fontSize": 40, "alignment": "MiddleCenter", "raycastTarget": false } ] }
          ] },
        { "name": "Fps", "components": [ { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0] }, { "type": "Toggle", "isOn": true, "graphic": "#Fps/Check:Image" } ],
          "children": [ { "name": "Check", "components": [ { "type": "Image" } ] } ] }
      ]
    }
    """;

    [Fact]
    public void A_menu_template_builds_working_ui()
    {
        File.WriteAllText(Path.Combine(root, "Ui", "Menu.json"), Menu);
        var prototype = Resources.Load<SceneObject>("Ui/Menu");
        Assert.NotNull(prototype);
        var menu = Scene.Instantiate(prototype);

        var canvas = menu.GetComponent<Canvas>()!;
        Assert.Equal(3, canvas.SortOrder);
        var close = menu.Transform.Find("Close")!.SceneObject;
        var button = close.GetComponent<Button>()!;
        // The reference must lead to the instance's own Image, not to the prototype's.
        Assert.Same(close.GetComponent<Image>(), button.TargetGraphic);
        // Alpha 0x80 is 128 / 255 = 0.502, hence the comparison to two decimals.
        Assert.Equal(0.5f, close.GetComponent<Image>()!.Color.A, 2);
        Assert.Equal("X", close.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!.Value);
        var toggle = menu.Transform.Find("Fps")!.SceneObject.GetComponent<Toggle>()!;
        Assert.True(toggle.IsOn);

        // A 1080-wide window at match 0 is scale 2: the button covers x 900..1060, y 1740..1900.
        UiSystem.ScreenSize = new Vector2(1080, 1920);
        var pointers = new ScriptedPointerSource();
        EventSystem.Source = pointers;
        // RunFrame calls this hook; without it the scripted pointers would never reach the button.
        FrameLoop.Input = EventSystem.Process;
        int clicks = 0;
        button.OnClick += () => clicks++;
        pointers.Set(0, new Vector2(1000, 1800), down: true);
        FrameLoop.RunFrame(1 / 60f);
        Assert.True(button.IsPressed);
        pointers.Remove(0); // the finger lifts: released over nothing, so no click
        FrameLoop.RunFrame(1 / 60f);
        Assert.Equal(0, clicks);
        pointers.Set(0, new Vector2(1000, 1800), down: true);
        FrameLoop.RunFrame(1 / 60f);
        // Released at another point than it was pressed, but still inside the button, which counts
        // as a click.
        pointers.Set(0, new Vector2(1050, 1750), down: false);
        FrameLoop.RunFrame(1 / 60f);
        Assert.Equal(1, clicks);
    }
}
