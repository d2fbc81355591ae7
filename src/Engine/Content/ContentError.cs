namespace Bumpfall.Engine;

/// <summary>A fault in content or record JSON at a place given as a JSON path ("children[1].components[0].radius").</summary>
internal sealed class ContentError : Exception
{
    public ContentError(string place, string message) : base(message) => Place = place;

    public string Place { get; }

    public static string Join(string place, string key) => place.Length == 0 ? key : place + "." + key;

    public static string Index(string place, int i) => place + "[" + i + "]";

    public string Describe() => Place.Length == 0 ? Message : $"{Place}: {Message}";
}
