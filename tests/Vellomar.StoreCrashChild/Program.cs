using System.Globalization;
using Vellomar.Engine.Services;

// Usage: Vellomar.StoreCrashChild <data folder>
// Opens the store, then counts upward forever: each step sets "counter" and a large "text" holding
// the same number, flushes, and prints the number once the flush has returned. The parent kills it
// at a random moment and checks what the next load sees.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Vellomar.StoreCrashChild <data folder>");
    return 2;
}

using var log = new Log { CaptureStackTraces = false };
var errors = 0;
using var subscription = log.SubscribeAnyThread(m =>
{
    if (m.IsError)
    {
        errors++;
        Console.Error.WriteLine(m.Text);
    }
});
var store = new FileKeyValueStore(args[0], log);
if (errors > 0)
    return 3;

var padding = new string('x', 200_000);
var counter = store.GetInt("counter", 0);
Console.Out.WriteLine("ready " + counter.ToString(CultureInfo.InvariantCulture));
Console.Out.Flush();
while (true)
{
    counter++;
    var number = counter.ToString(CultureInfo.InvariantCulture);
    store.SetInt("counter", counter);
    store.SetString("text", number + ":" + padding);
    store.Flush();
    Console.Out.WriteLine(number);
    Console.Out.Flush();
}
