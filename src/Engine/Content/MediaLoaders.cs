using System.Runtime.CompilerServices;

namespace Bumpfall.Engine;

/// <summary>Registers the engine's own file loaders (sound and images) when the engine assembly loads.</summary>
internal static class MediaLoaders
{
#pragma warning disable CA2255 // the engine registers its own loaders before anyone can load
    [ModuleInitializer]
    internal static void Register()
    {
        AudioClipLoader.Register();
        Texture.RegisterLoader();
    }
}
