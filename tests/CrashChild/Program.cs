using System.Globalization;
using Engine.Diagnostics;
using Engine.Storage;

// Stores level progress as fast as it can until it is killed: each save holds one consistent set
// (level N, coins N * 10, check N xor 0x5A5A), so a file mixing two saves is seen at once.
// Usage: CrashChild PREFERENCE_FILE FIRST_LEVEL. Prints "loaded N" (the level it found, -1 for
// none) and then "saved N" after each save has returned, so the killer knows what must survive.
if (args.Length != 2 || !int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int level))
{
    Console.Error.WriteLine("usage: CrashChild PREFERENCE_FILE FIRST_LEVEL");
    return 2;
}

var log = new Log();
log.AddSink(new ConsoleLogSink());
var store = new PreferenceStore(args[0], log);
store.Load();
Console.WriteLine($"loaded {store.GetInt("level", -1).ToString(CultureInfo.InvariantCulture)}");
Console.Out.Flush();

while (true)
{
    store.SetInt("level", level);
    store.SetInt("coins", level * 10);
    store.SetInt("check", level ^ 0x5A5A);
    store.Flush();
    if (store.IsDirty) return 1;
    Console.WriteLine($"saved {level.ToString(CultureInfo.InvariantCulture)}");
    Console.Out.Flush();
    level++;
}
