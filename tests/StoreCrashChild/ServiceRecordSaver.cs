using Bumpfall.Engine;
using Ortelo.HyperCasual;

namespace StoreCrashChild;

/// <summary>
/// Saves the service's whole record in a loop: every field that can carry it holds the same
/// generation number, so a reader can tell a whole record from a torn or mixed one.
/// </summary>
public static class ServiceRecordSaver
{
    /// <summary>The user record the saver writes; the reader checks it against the save record.</summary>
    public sealed class Progress
    {
        [SerializeField] long generation;
        [SerializeField] string padding = "";

        public long Generation => generation;
        public string Padding => padding;

        public Progress() { }
        public Progress(long generation, string padding) => (this.generation, this.padding) = (generation, padding);
    }

    public static void Run(string file, int length)
    {
        SettingsStore.Current = new SettingsStore(file);
        var service = new SceneObject("SystemService").AddComponent<SystemService>();
        long generation = 1;
        string stored = SettingsStore.Current.GetString(SystemService.SaveDataKey);
        if (stored.Length > 0) generation = (long)JsonRecord.FromJson<SystemService.SaveData>(stored)!.totalPlayTime + 1;

        string padding = new('x', length);
        var stop = DateTime.UtcNow.AddSeconds(30);
        bool announced = false;
        while (DateTime.UtcNow < stop)
        {
            var d = service.CurrentSaveData;
            d.totalPlayTime = generation;
            d.prevMsaa = (int)(generation % 1_000_000);
            d.testGroupAssigned = true;
            d.testGroupValues.Clear();
            for (int i = 0; i < 4; i++) d.testGroupValues.Add(generation.ToString(System.Globalization.CultureInfo.InvariantCulture));
            service.SaveUserData(new Progress(generation, padding));
            if (!announced)
            {
                Console.Out.WriteLine("ready");
                Console.Out.Flush();
                announced = true;
            }
            generation++;
        }
    }
}
