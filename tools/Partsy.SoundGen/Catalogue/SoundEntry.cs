using Partsy.SoundGen.Mastering;
using Partsy.SoundGen.Synthesis;

namespace Partsy.SoundGen.Catalogue;

/// <summary>One sound the game loads: its file (relative to the asset folder), its use and how to make it.</summary>
public sealed record SoundEntry(string File, SoundKind Kind, string Purpose, Func<Audio> Render)
{
    /// <summary>Loudness targets (weighted RMS, dBFS): effects at -18, music a little lower, ambient loops lower still.</summary>
    public const double EffectDb = -18;
    public const double MusicDb = -21;
    public const double AmbientDb = -24;

    /// <summary>Sample-peak ceiling before encoding; the encoded file must stay below -1 dBFS.</summary>
    public const double CeilingDb = -1.5;

    public bool Loop => Kind is SoundKind.Music or SoundKind.Ambient;

    /// <summary>Vorbis quality level; noise loops need less than tones to sound the same.</summary>
    public double Quality => Kind == SoundKind.Ambient ? 3 : 4;

    public double TargetDb => Kind switch
    {
        SoundKind.Music => MusicDb,
        SoundKind.Ambient => AmbientDb,
        _ => EffectDb,
    };

    public MasterSettings Settings(double ceilingDb = CeilingDb) => new(TargetDb, ceilingDb, Loop);

    /// <summary>The resource path the engine loads a clip by: the file without its extension.</summary>
    public string Resource => Path.ChangeExtension(File, null).Replace('\\', '/');
}
