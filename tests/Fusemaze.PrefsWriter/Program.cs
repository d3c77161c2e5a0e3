using System.Diagnostics;
using Fusemaze.Engine.Preferences;
using Fusemaze.PrefsWriter;

// Kill-test helper: saves generation after generation of values into the store in the given folder
// until it is killed. After loading it prints "start G" (G = the generation found); after each save,
// the number of the generation now on disk. It ends by itself after the given seconds (default 30),
// so a test that dies does not leave it running.
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: Fusemaze.PrefsWriter FOLDER [SECONDS]");
    return 2;
}
double limit = args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 30;
var store = new FilePreferenceStore(args[0]);
int gen = store.GetInt(Batch.GenerationKey);
// One save into a side folder first compiles the whole save path, so the test's kill delays, counted
// from "start", fall on real saves and not on the first save's just-in-time compilation.
var warmUpFile = Path.Combine(args[0], "warm-up", FilePreferenceStore.FileName);
if (File.Exists(warmUpFile)) File.Delete(warmUpFile);   // else the same values would need no save
var warmUp = new FilePreferenceStore(Path.GetDirectoryName(warmUpFile)!);
Batch.Write(warmUp, gen + 1);
warmUp.Save();
var stdout = Console.Out;
stdout.WriteLine($"start {gen}");
stdout.Flush();
var clock = Stopwatch.StartNew();
while (clock.Elapsed.TotalSeconds < limit)
{
    gen++;
    Batch.Write(store, gen);
    store.Save();
    stdout.WriteLine(gen);
    stdout.Flush();
}
return 0;
