/*
 * Holds the tuning values that the resolution control reads, with their defaults. The asset list
 * must have at least one entry before a resolution is applied, or ApplyResolution throws.
 */
namespace Ortelo.HyperCasual;

public sealed partial class SystemService
{
    [Serializable]
    public sealed class ResolutionSettings
    {
        public List<RenderPipelineSettings> urpAssets = new();
        public float defaultUrpDpi = 250f;
        public float resolutionPremium = 0.25f;
        public float shadowDistanceCasceded = 256f;
        public float shadowDistanceNonCasceded = 64f;
        public int minVmin = 480;
        public bool shadowCascadeEnabled;
        /// <summary>
        /// In seconds of level time; shorter plays trigger no revision.
        /// </summary>
        public float resolutionUpdateTimeThreshold = 8f;
        /// <summary>
        /// Share of the newest sample in the learned slope; 0 would keep the old slope, 1 would
        /// drop it.
        /// </summary>
        public float fpsResoRatioUpdate = 0.5f;
        public float resoScorePower = 64f;
        public float resoScoreMsaaPower = 0.125f;
        public float resoScoreCascadeFactor = 1.05f;

        public float GetShadowDistance(bool cascaded) => cascaded ? shadowDistanceCasceded : shadowDistanceNonCasceded;
    }
}
