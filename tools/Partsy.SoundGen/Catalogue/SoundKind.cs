namespace Partsy.SoundGen.Catalogue;

/// <summary>What a sound is used as; sets its loudness target and whether it loops.</summary>
public enum SoundKind
{
    /// <summary>A short sound of the native sound pool, loaded by its file name.</summary>
    Native,

    /// <summary>A one-shot clip played through the audio controller.</summary>
    Effect,

    /// <summary>A music track; loops seamlessly.</summary>
    Music,

    /// <summary>A background loop under the music; loops seamlessly.</summary>
    Ambient,
}
