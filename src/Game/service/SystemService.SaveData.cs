/*
 * Holds the player's stored state and brings a record read from storage back into usable ranges.
 * Repair belongs right after parsing: it mends single fields through Mend, drops the test groups
 * when GroupNamesRead refuses a name, and ends in Verify. Verify fills zeros and reports nothing,
 * so the constructor that takes a dpi uses it too.
 */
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

        /// <summary>
        /// Fills only zeros: with an argument of 240, a stored 0 becomes 240 and a stored 320
        /// stays.
        /// </summary>
        public void Verify(float urpDpi)
        {
            if (msaa == 0) msaa = 1;
            if (this.urpDpi == 0) this.urpDpi = urpDpi;
        }

        /// <summary>
        /// Puts every out-of-range value of a stored record back to its default (or the resolution
        /// default for the dpi), naming each mended field in <paramref name="faults"/>.
        /// </summary>
        public void Repair(float defaultUrpDpi, List<string> faults)
        {
            // NaN compares false with every number, so the finite test is needed beside the range
            // test.
            if (!double.IsFinite(totalPlayTime) || totalPlayTime < 0) Mend(ref totalPlayTime, 0, nameof(totalPlayTime), faults);
            if (!float.IsFinite(urpDpi) || urpDpi < 0) Mend(ref urpDpi, defaultUrpDpi, nameof(urpDpi), faults);
            // 0 passes here because Verify turns it into 1 below without a fault; 3 or 8 becomes 1
            // with one.
            if (msaa is not (0 or 1 or 2 or 4)) Mend(ref msaa, 1, nameof(msaa), faults);
            if (!float.IsFinite(prevFps) || prevFps < 0) Mend(ref prevFps, 0, nameof(prevFps), faults);
            if (!float.IsFinite(prevUrpDpi) || prevUrpDpi < 0) Mend(ref prevUrpDpi, 0, nameof(prevUrpDpi), faults);
            if (prevMsaa < 0) Mend(ref prevMsaa, 0, nameof(prevMsaa), faults);
            if (!float.IsFinite(dFpsPerReso)) Mend(ref dFpsPerReso, 0, nameof(dFpsPerReso), faults);
            if (testGroupValues == null || !GroupNamesRead(testGroupValues))
            {
                // A group name that cannot name a table is no group: the groups are drawn again.
                faults.Add($"{nameof(testGroupValues)}: a group name is missing or holds control characters; the groups are assigned again");
                testGroupValues = new List<string>();
                // Cleared together with the list, since ManualStart draws groups only while this
                // flag is false.
                testGroupAssigned = false;
            }
            Verify(defaultUrpDpi);
        }

        static bool GroupNamesRead(List<string> names)
        {
            foreach (string? name in names)
            {
                if (string.IsNullOrEmpty(name)) return false;
                foreach (char c in name)
                {
                    // Any surrogate is refused, so a valid pair such as an emoji also fails, and
                    // so does the replacement character that decoders put in for broken bytes.
                    if (char.IsControl(c) || char.IsSurrogate(c) || c == '\ufffd') return false;
                }
            }
            return true;
        }

        static void Mend<T>(ref T field, T value, string name, List<string> faults)
        {
            // The text is built first because it quotes the old value.
            faults.Add($"{name}: {field} is out of range; using {value}");
            field = value;
        }
    }
}
