namespace Bumpfall.Engine;

/// <summary>What a camera draws behind the scene.</summary>
internal enum CameraClearFlags
{
    /// <summary>The sky gradient (the camera's <see cref="Sky"/> or <see cref="RenderSettings"/>).</summary>
    Skybox,

    /// <summary>The camera's background colour.</summary>
    SolidColor,
}
