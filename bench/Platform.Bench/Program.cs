using System.Diagnostics;
using System.Globalization;
using Trials.Platform.Storage;

// Preference store save throughput: every save writes a temporary file, flushes it to disk,
// rotates the backup and renames, as the game does after every setter.
// Usage: dotnet run -c Release --project bench/Platform.Bench [-- SECONDS [FOLDER]]
var seconds = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 3.0;
var folder = args.Length > 1 ? args[1] : Path.Combine(Path.GetTempPath(), "trials-bench-" + Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(folder);
try
{
    var store = new PreferenceStore(Path.Combine(folder, PreferenceStore.DefaultFileName));
    // About the size of the game's saved data: some sixty integer and boolean keys.
    for (var i = 0; i < 60; i++)
    {
        store.SetInt(string.Create(CultureInfo.InvariantCulture, $"Item{i}_none_io.twentyninetrials.game"), i);
    }
    for (var i = 0; i < 20; i++)
    {
        store.Save();
    }
    var saves = 0;
    var watch = Stopwatch.StartNew();
    while (watch.Elapsed.TotalSeconds < seconds)
    {
        store.SetInt("Coin_none_io.twentyninetrials.game", saves);
        store.Save();
        saves++;
    }
    watch.Stop();
    var rate = saves / watch.Elapsed.TotalSeconds;
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"preference store: {saves} saves in {watch.Elapsed.TotalSeconds:F2} s = {rate:F0} saves/s ({1000.0 / rate:F3} ms per save, with fsync) in {folder}"));
}
finally
{
    if (args.Length < 2)
    {
        Directory.Delete(folder, recursive: true);
    }
}
