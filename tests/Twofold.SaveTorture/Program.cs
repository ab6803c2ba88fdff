using Twofold.Engine.Diagnostics;
using Twofold.Engine.Storage;

// Saves an ever-growing counter until killed; the crash-safety test kills it at random moments.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Twofold.SaveTorture <directory>");
    return 2;
}

// Log lines go to stderr: stdout carries only the "ready" handshake.
var store = new FilePreferenceStore(new Log(new ConsoleLogSink(Console.Error, Console.Error)), args[0]);

// Continue from what survived the last kill, so every restart keeps the counter rising.
var value = store.GetInt("value");

// The one line of output: tells the test start-up is over, so its kill lands in the loop.
Console.Out.WriteLine("ready");
Console.Out.Flush();

while (true)
{
    store.SetInt("value", ++value);
    if (!store.Save())
    {
        return 1;
    }
}
