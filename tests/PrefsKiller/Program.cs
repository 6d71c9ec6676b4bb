using TinyQuest.Platform;

// Usage: PrefsKiller <prefs.json>
// Reads the counter kept in the file, then saves ever-increasing counters for ever. Each save also writes a check
// string and a float derived from the counter, and a large padding string so that a save takes a while.
// Prints "ready N" with the counter it found, and "saved N" after each save has returned.
if (args.Length != 1) { Console.Error.WriteLine("usage: PrefsKiller <prefs.json>"); return 2; }
var prefs = new Prefs(args[0], new DebugLog { Console = false });
int n = prefs.GetInt("counter");
Console.WriteLine("ready " + n);
var pad = new string('x', 256 * 1024);
while (true)
{
    n++;
    prefs.SetInt("counter", n);
    prefs.SetString("check", "c" + n);
    prefs.SetFloat("half", n / 2f);
    prefs.SetString("pad", pad);
    prefs.Save();
    Console.WriteLine("saved " + n);
}
