using Quorvel.Runtime;

// Writes the settings as fast as it can and says after each write has returned, so a test can kill it mid-write.
var prefs = new FilePlayerPrefs(args[0]);
var start = prefs.GetInt("counter");
for (var i = start + 1; ; i++)
{
    prefs.SetInt("counter", i);
    prefs.SetInt("mirror", i);
    Console.Out.WriteLine(i);
    Console.Out.Flush();
}
