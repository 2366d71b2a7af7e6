using Partsy.Engine.Audio;

namespace Partsy.Audio;

/// <summary>A play-list: its tracks, how often it may restart on one track, and where it stands.</summary>
public sealed class ListMusicConfig
{
    public AudioClip[] _audioClips = [];
    public int _countRepeatedBeforeNext;
    public int _repeated;
    public int _current;

    public ListMusicConfig()
    {
    }

    public ListMusicConfig(AudioClip[] clips)
    {
        _audioClips = clips;
    }

    /// <summary>The clip a (re)start plays: every start counts, and past the repeat count it moves on a track.</summary>
    public AudioClip Current()
    {
        _repeated += 1;
        if (_repeated > _countRepeatedBeforeNext)
        {
            _repeated = 0;
            _current = (_current + 1) % _audioClips.Length;
        }
        return _audioClips[_current];
    }

    /// <summary>The clip after the current one has ended.</summary>
    public AudioClip Next()
    {
        _current = (_current + 1) % _audioClips.Length;
        return _audioClips[_current];
    }

    /// <summary>True when every clip of this list is in the other's and the repeat counts agree (one-sided).</summary>
    public bool Equals(ListMusicConfig? other)
    {
        if (other is null)
        {
            return false;
        }
        foreach (var c in _audioClips)
        {
            if (Array.IndexOf(other._audioClips, c) < 0)
            {
                return false;
            }
        }
        return _countRepeatedBeforeNext == other._countRepeatedBeforeNext;
    }
}
