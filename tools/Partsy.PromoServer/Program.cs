/*
 * Turns the command line into options, starts the promo server and keeps it running until the
 * process is asked to stop. Arguments are read as name and value pairs, and an unknown name or a
 * malformed number throws before anything listens.
 */
using System.Globalization;
using Partsy.PromoServer;

// partsy-promo-server [--port N] [--creatives DIR] [--fill RATE] [--latency-ms N] [--fail TEXT] [--seed N]
//                     [--feed creatives|no|file|stall|flood] [--feed-file FILE]
var options = new PromoServerOptions();
for (int i = 0; i + 1 < args.Length; i += 2)
{
    // Each pair makes a changed copy of the record, so a repeated option takes its last value.
    options = args[i] switch
    {
        "--port" => options with { Port = int.Parse(args[i + 1], CultureInfo.InvariantCulture) },
        "--creatives" => options with { CreativesDir = args[i + 1] },
        "--fill" => options with { FillRate = double.Parse(args[i + 1], CultureInfo.InvariantCulture) },
        "--latency-ms" => options with { Latency = TimeSpan.FromMilliseconds(int.Parse(args[i + 1], CultureInfo.InvariantCulture)) },
        "--fail" => options with { FailureText = args[i + 1] },
        "--seed" => options with { Seed = int.Parse(args[i + 1], CultureInfo.InvariantCulture) },
        "--feed" => options with { FeedMode = Enum.Parse<FeedMode>(args[i + 1], ignoreCase: true) },
        "--feed-file" => options with { FeedFile = Path.GetFullPath(args[i + 1]) },
        _ => throw new ArgumentException("unknown option " + args[i]),
    };
}
// Without --creatives the server serves the creatives the art build wrote beside it.
if (options.CreativesDir is null && Directory.Exists(Path.Combine(AppContext.BaseDirectory, "creatives")))
{
    // If this folder is absent too, CreativesDir stays null: the feed then answers "no" in
    // Creatives mode, while the ad endpoints search for the shipped art.
    options = options with { CreativesDir = Path.Combine(AppContext.BaseDirectory, "creatives") };
}
await using var server = await PromoServer.StartAsync(options);
Console.WriteLine("promo server: listening on " + server.Address);
try
{
    // Cancellation is the normal way out, hence the empty catch; the server is disposed
    // afterwards.
    await Task.Delay(Timeout.Infinite, server.Stopping);
}
catch (OperationCanceledException)
{
}
