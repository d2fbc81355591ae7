namespace Bumpfall.Services;

/// <summary>A full-screen test ad on screen.</summary>
public sealed class ShownAd(AdKind kind, AdInfo info)
{
    public AdKind Kind { get; } = kind;
    public AdInfo Info { get; } = info;
    public float Elapsed { get; internal set; }
    public bool CloseButtonVisible { get; internal set; }
}
