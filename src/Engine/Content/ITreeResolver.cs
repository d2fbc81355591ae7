namespace Bumpfall.Engine;

/// <summary>Resolves "#Path/To/Child:Type" references inside the tree being built.</summary>
internal interface ITreeResolver
{
    object Resolve(string reference, TypeShape target, string place);
}
