using Bumpfall.Engine;

// Usage: StoreCrashChild FILE KEYS VALUE_LENGTH
//    or: StoreCrashChild --service-record FILE VALUE_LENGTH (saves the service record instead)
//    or: StoreCrashChild --replay CONTENT FOLDER LEVEL SEED FRAMES (prints a seeded game's fighter positions)
//    or: StoreCrashChild --record-attempt CONTENT FOLDER LEVEL SEED FILE [WHICH] (records the session's WHICH-th attempt into FILE)
//    or: StoreCrashChild --play-attempt CONTENT FOLDER FILE (plays FILE back)
// Every save writes KEYS values that all carry the same generation number, so a reader can tell
// a whole save from a torn one. Prints "ready" after the first save; stops by itself after 30 s.
Log.ToConsole = false;
if (args[0] == "--replay")
{
    var n = System.Globalization.CultureInfo.InvariantCulture;
    StoreCrashChild.ReplayRun.Run(args[1], args[2], int.Parse(args[3], n), int.Parse(args[4], n), int.Parse(args[5], n));
    return;
}
if (args[0] == "--record-attempt")
{
    StoreCrashChild.AttemptRun.Record(args[1], args[2], int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture), int.Parse(args[4], System.Globalization.CultureInfo.InvariantCulture), args[5],
        args.Length > 6 ? int.Parse(args[6], System.Globalization.CultureInfo.InvariantCulture) : 1);
    return;
}
if (args[0] == "--play-attempt")
{
    StoreCrashChild.AttemptRun.Play(args[1], args[2], args[3]);
    return;
}
if (args[0] == "--service-record")
{
    StoreCrashChild.ServiceRecordSaver.Run(args[1], int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture));
    return;
}

string file = args[0];
int keys = int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture);
int length = int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture);

var store = new SettingsStore(file);
long generation = long.TryParse(store.GetString("generation"), out long g) ? g + 1 : 1;
var stop = DateTime.UtcNow.AddSeconds(30);
bool announced = false;
while (DateTime.UtcNow < stop)
{
    string text = generation.ToString(System.Globalization.CultureInfo.InvariantCulture);
    string padding = new('x', length);
    store.SetString("generation", text);
    for (int i = 0; i < keys; i++) store.SetString("k" + i, text + ":" + padding);
    store.Save();
    if (!announced)
    {
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
        announced = true;
    }
    generation++;
}
