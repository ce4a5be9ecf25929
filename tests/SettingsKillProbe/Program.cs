using Valtorin.Engine.Settings;

// Flushes a growing store in a tight loop until it is killed; the settings tests kill it at random moments
// and check that the file left behind is always whole.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: SettingsKillProbe FILE");
    return 2;
}
var store = new SettingsStore(args[0]);
int round = store.GetInt("round");
Console.Out.WriteLine("ready");
Console.Out.Flush();
while (true)
{
    round++;
    store.SetInt("round", round);
    for (int i = 0; i < 200; i++)
    {
        store.SetString("key" + i, new string('x', round % 50) + i);
    }
    store.SetString("check", "round " + round);
    store.Flush();
}
