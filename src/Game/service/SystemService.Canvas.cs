namespace Ortelo.HyperCasual;

public sealed partial class SystemService
{
    public const string DebugMenuPath = "Ortelo/Prefabs/DebugMenu";
    public const string FpsViewPath = "Ortelo/Prefabs/FpsView";
    public const string NoConnectionWindowPath = "Ortelo/Prefabs/NoConnectionWindow";

    [SerializeField] RectTransform? canvasTransform;
    [SerializeField] DebugMenuBase? debugMenuPrefab;
    [SerializeField] Canvas? canvas;
    [SerializeField] SceneObject? levelButtonsRoot;
    [SerializeField] Button? prevLevelButton;
    [SerializeField] Button? nextLevelButton;

    public Canvas? ServiceCanvas => canvas;
    public SceneObject? LevelButtonsRoot => levelButtonsRoot;

    /// <summary>Where the service's own windows go: the canvas, or the service object when the scene has none.</summary>
    Transform CanvasParent => canvasTransform != null ? canvasTransform.Transform : SceneObject.Transform;

    /// <summary>An instance of the template at <paramref name="path"/> (or of <paramref name="prefab"/>) under the canvas; a bare component when the template is missing.</summary>
    T CreateUnderCanvas<T>(T? prefab, string path) where T : Component, new()
    {
        prefab ??= Resources.Load<T>(path);
        if (prefab != null) return Scene.Instantiate(prefab, CanvasParent);
        Log.Warning($"Template '{path}' is missing; {typeof(T).Name} runs without its window.");
        var o = new SceneObject(typeof(T).Name);
        o.SetParent(CanvasParent.SceneObject, false);
        return o.AddComponent<T>();
    }

    void StartLevelButtons()
    {
        if (prevLevelButton != null) prevLevelButton.OnClick += LevelButtons.ClickPrev;
        if (nextLevelButton != null) nextLevelButton.OnClick += LevelButtons.ClickNext;
        SetEnableLevelMoveDebug(false);
    }

    void ApplyCanvas(bool shown)
    {
        CanvasEnabled = shown;
        if (canvas != null && canvas.Enabled != shown) canvas.Enabled = shown;
    }
}
