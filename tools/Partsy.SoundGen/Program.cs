/*
 * Parses the command line, checks that the encoder starts and the asset folder exists, then hands
 * the whole catalogue to the generator, whose return value becomes the exit code. Bad options exit
 * with 2, a failed check with 1.
 */
using Partsy.SoundGen;
using Partsy.SoundGen.Catalogue;
using Partsy.SoundGen.Output;

const string Usage = """
    usage: partsy-soundgen [ASSETS_DIR] [--keep-wav DIR] [--oggenc PROGRAM] [--list]

    Synthesises every sound of the game, encodes it to OGG Vorbis under ASSETS_DIR (default
    "assets") and writes ASSETS_DIR/Sounds/sounds.json. Needs oggenc (vorbis-tools).
      --keep-wav DIR    also keep the mastered 16-bit WAV files under DIR, for listening
      --oggenc PROGRAM  the encoder to run (default "oggenc")
      --list            print the sounds that would be made and exit
    """;

string assets = "assets";
string? keepWav = null;
string oggenc = "oggenc";
bool list = false;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // The guard needs a following argument; without one the option falls through to the
        // default case and is reported as unknown.
        case "--keep-wav" when i + 1 < args.Length:
            keepWav = Path.GetFullPath(args[++i]);
            break;
        case "--oggenc" when i + 1 < args.Length:
            oggenc = args[++i];
            break;
        case "--list":
            list = true;
            break;
        case "-h" or "--help":
            Console.WriteLine(Usage);
            return 0;
        // Comes after the named options, so only leftover arguments without a dash land here; if
        // several are given, the last wins.
        case var a when !a.StartsWith('-'):
            assets = a;
            break;
        default:
            Console.Error.WriteLine($"unknown option '{args[i]}'");
            Console.Error.WriteLine(Usage);
            return 2;
    }
}

// Listing comes before the checks, so it works without an encoder or an asset folder.
if (list)
{
    foreach (var e in SoundCatalogue.All)
    {
        Console.WriteLine($"{e.File,-32} {e.Kind,-8} {e.Purpose}");
    }
    return 0;
}

var encoder = new OggEncoder(oggenc);
if (!encoder.Available())
{
    Console.Error.WriteLine($"cannot run '{oggenc}': install vorbis-tools (it provides oggenc) or pass --oggenc PROGRAM");
    return 1;
}
if (!Directory.Exists(assets))
{
    Console.Error.WriteLine($"the asset folder '{assets}' does not exist");
    return 1;
}
return new Generator(Path.GetFullPath(assets), encoder, keepWav, Console.Out).Run(SoundCatalogue.All);
