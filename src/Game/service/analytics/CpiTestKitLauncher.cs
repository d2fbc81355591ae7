namespace Ortelo.HyperCasual;

/// <summary>Makes sure one attribution test kit runs, whichever scene is opened first.</summary>
public sealed class CpiTestKitLauncher : Component, IAwake
{
    public const string CpiTestKitPath = "Ortelo/HyperCasual/Prefabs/CpiTestKit";

    public void Awake()
    {
        if (Scene.FindFirst<CpiTestKit>(includeInactive: true) != null) return;
        var prefab = Resources.Load<CpiTestKit>(CpiTestKitPath);
        if (prefab == null)
        {
            Log.Error($"CpiTestKitLauncher: template '{CpiTestKitPath}' is missing; no attribution events will be sent.");
            return;
        }
        // A root of its own, so it outlives the object that launched it.
        Scene.Instantiate(prefab);
    }
}
