using CottonCandy.Data;
using CottonCandy.Platform.Files;
using CottonCandy.Platform.Logging;

// Every round writes a counter and a long text that repeats it, so a torn file shows, and
// says which round it has saved, so a kill can be checked against what was promised.
Log.ToStandardError = false;
var store = PreferenceStore.Open(args[0], PreferenceKeys.Schema);
var start = store.GetInt("round", 0);
Console.WriteLine("ready");
Console.Out.Flush();
for (var round = start + 1; ; round++)
{
    store.SetInt("round", round);
    store.SetString("Data1", string.Join(";", Enumerable.Repeat(round, 2000)));
    store.Save();
    Console.WriteLine("saved " + round);
    Console.Out.Flush();
}
