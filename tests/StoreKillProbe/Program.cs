using Quillmere.Platform;

// Saves the preferences store in a loop until killed (or, with --hold-lock, holds the folder's lock until killed). Each state holds a counter and a text made
// from it, so a reader can tell a whole state from a mixed one. "saved N" is printed after each
// save has returned, so the parent knows which states were certainly written.
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: StoreKillProbe DATA_DIR");
    return 2;
}
if (args.Length > 1 && args[1] == "--hold-lock")
{
    // Holds the folder's lock until killed, as a running game does.
    using var held = DataFolderLock.TryAcquire(args[0], out _);
    Console.Out.WriteLine(held is null ? "refused" : "locked");
    Console.Out.Flush();
    Thread.Sleep(Timeout.Infinite);
    return 0;
}
var store = new PreferencesStore(args[0], new DebugLog(null));
int counter = store.GetInt("Counter");
var stdout = Console.Out;
while (true)
{
    counter++;
    store.SetInt("Counter", counter);
    store.SetString("Echo", Echo(counter));
    if (!store.Save()) return 1;
    stdout.WriteLine("saved " + counter);
    stdout.Flush();
}

static string Echo(int n) => "state-" + n + new string('x', 2000 + n % 977);
