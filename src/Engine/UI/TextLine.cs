namespace Bumpfall.Engine;

/// <summary>One laid-out line: a range of a text's characters and its width without trailing spaces.</summary>
internal readonly record struct TextLine(int Start, int Length, float Width);
