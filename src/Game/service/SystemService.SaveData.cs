namespace Ortelo.HyperCasual;

public sealed partial class SystemService
{
    /// <summary>The persisted save record; keys in this order.</summary>
    public sealed class SaveData
    {
        public double totalPlayTime;
        public bool vibrationEnabled = true;
        public bool soundEnabled = true;
        public bool testGroupAssigned;
        public bool reviewRequested;
        public List<string> testGroupValues = new();
        public float urpDpi;
        public int msaa = 1;
        public bool shadowCascadeEnabled;
        public string? firstOpenTime;
        public string? userData;
        public float prevFps;
        public float prevUrpDpi;
        public int prevMsaa;
        public bool prevShadowCascadeEnabled;
        public float dFpsPerReso;

        public SaveData()
        {
        }

        public SaveData(float urpDpi, bool shadowCascadeEnabled)
        {
            Verify(urpDpi);
            this.shadowCascadeEnabled = shadowCascadeEnabled;
        }

        public void Verify(float urpDpi)
        {
            if (msaa == 0) msaa = 1;
            if (this.urpDpi == 0) this.urpDpi = urpDpi;
        }
    }
}
