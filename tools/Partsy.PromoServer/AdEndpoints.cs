using System.Text.Json;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Partsy.PromoServer;

/// <summary>
/// The maker's own ad network: "/ads/{kind}?unit=…&amp;w=…&amp;h=…" answers a creative's address and link as JSON
/// (or 204 without fill, or 503 with the failure text), and "/ads/creatives/{file}" serves the PNG. Fill rate,
/// latency and failures come from the options, as do two faults for tests: padded answers and broken pictures.
/// </summary>
public static partial class AdEndpoints
{
    public const string Link = "https://partsy.example/app";

    public static void Map(WebApplication app, PromoServerOptions options)
    {
        var creatives = new AdCreatives(options.CreativesDir ?? AdCreatives.FindShipped());
        var random = options.Seed is { } seed ? new Random(seed) : new Random();
        app.MapGet("/ads/creatives/{file}", async (string file, CancellationToken cancel) =>
        {
            await Task.Delay(options.Latency, cancel);
            if (options.BrokenCreatives)
            {
                return Results.Bytes([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 1, 2, 3, 4, 5, 6, 7, 8], "image/png");
            }
            var path = creatives.PathOf(file);
            return path is null ? Results.NotFound() : Results.File(path, "image/png");
        });
        app.MapGet("/ads/{kind}", async (string kind, string? unit, CancellationToken cancel) =>
        {
            await Task.Delay(options.Latency, cancel);
            if (options.FailureText is not null)
            {
                return Results.Text(options.FailureText, statusCode: StatusCodes.Status503ServiceUnavailable);
            }
            if (!Kinds().IsMatch(kind) || string.IsNullOrEmpty(unit))
            {
                return Results.BadRequest();
            }
            double draw;
            lock (random)
            {
                draw = random.NextDouble();
            }
            var file = draw < options.FillRate ? creatives.Pick(kind, draw) : null;
            if (file is null)
            {
                return Results.NoContent();
            }
            var answer = new Dictionary<string, object> { ["image"] = "/ads/creatives/" + file, ["link"] = Link, ["marked"] = options.CreativesMarked };
            if (options.AnswerPadding > 0)
            {
                answer["pad"] = new string('x', options.AnswerPadding);
            }
            return Results.Text(JsonSerializer.Serialize(answer), "application/json");
        });
    }

    [GeneratedRegex("^(interstitial|banner|rewarded)$")]
    private static partial Regex Kinds();
}
