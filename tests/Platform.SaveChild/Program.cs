using System.Globalization;
using Trials.Platform.Storage;

// Saves the store over and over until the counter reaches the target, printing each counter value
// once its save has returned. The crash-safety test kills this process at random moments.
if (args.Length != 2 || !int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var target))
{
    Console.Error.WriteLine("usage: Trials.Platform.SaveChild STORE-FILE TARGET");
    return 2;
}
var store = new PreferenceStore(args[0], Console.Error.WriteLine);
var n = store.GetInt("counter");
var padding = new string('x', 2000);
while (n < target)
{
    n++;
    store.SetInt("counter", n);
    store.SetString("echo", string.Create(CultureInfo.InvariantCulture, $"{n}:{padding}"));
    store.SetBool("even", n % 2 == 0);
    store.Save();
    Console.Out.WriteLine(n.ToString(CultureInfo.InvariantCulture));
    Console.Out.Flush();
}
return 0;
