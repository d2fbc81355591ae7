namespace Bumpfall.Engine;

/// <summary>
/// Reads one kind of file into an asset. <paramref name="fullPath"/> is inside the content root;
/// <paramref name="resourcePath"/> is the name callers used. Returns null (after logging why) on bad content.
/// </summary>
internal delegate object? ResourceLoader(string fullPath, string resourcePath, Type requested);
