/*
 * Ties each output path to its kind, its purpose text and the method that renders it.
 * Generator.Run takes a list of such entries, calls each Render, and writes the result under the
 * asset folder at the entry's path. The kind decides more than a label: through SoundEntry it sets
 * the loudness target, the encoder quality and whether the sound is checked as a loop. The paths
 * here and the manifest path are relative, and the generator joins them to its asset folder.
 */
namespace Partsy.SoundGen.Catalogue;

/// <summary>Every sound file the game loads, by its path relative to the asset folder.</summary>
public static class SoundCatalogue
{
    /// <summary>Folder of the native sound pool's files; the button click's full name is fixed by the game.</summary>
    public const string NativeFolder = "Vellosound";

    /// <summary>
    /// Built once, when the class is first used; the render methods are only referenced here, so no
    /// audio is made until Generator calls Render. Paths must be unique, because entries are made
    /// in parallel and two with one path would write the same files. Order matters too: an entry's
    /// position plus one is the serial given to the WAV writer and the encoder, and the manifest
    /// keeps this order. Music and Ambient entries need a render that joins end to start, while the
    /// other kinds must begin and end near silence or generation fails.
    /// </summary>
    public static IReadOnlyList<SoundEntry> All { get; } =
    [
        new($"{NativeFolder}/btn.ogg", SoundKind.Native, "button click (native pool, default of the native click button)", NativeSounds.Click),
        new($"{NativeFolder}/take_part.ogg", SoundKind.Native, "a part of the picture is picked up (native pool)", NativeSounds.TakePart),
        new($"{NativeFolder}/move_back.ogg", SoundKind.Native, "a released part flies back to its scattered place (native pool)", NativeSounds.MoveBack),

        new("Sounds/Game/snap.ogg", SoundKind.Effect, "a part locks into its place (finish zone sound)", GameSounds.Snap),
        new("Sounds/Game/stars.ogg", SoundKind.Effect, "stars twinkle over a locked zone (particle burst sound)", GameSounds.Stars),
        new("Sounds/Game/finish.ogg", SoundKind.Effect, "the picture is finished (finish fanfare)", GameSounds.Finish),
        new("Sounds/Game/balloon_pop.ogg", SoundKind.Effect, "a balloon is popped", GameSounds.BalloonPop),
        new("Sounds/Game/hint.ogg", SoundKind.Effect, "the hint hand appears", GameSounds.Hint),

        new("Sounds/Prize/arrive.ogg", SoundKind.Effect, "the prize scene opens: the gift flies in", PrizeSounds.Arrive),
        new("Sounds/Prize/paper_tear.ogg", SoundKind.Effect, "a tap tears a piece of the gift's paper", PrizeSounds.PaperTear),
        new("Sounds/Prize/knock.ogg", SoundKind.Effect, "a tap knocks on the gift box", PrizeSounds.Knock),
        new("Sounds/Prize/reveal.ogg", SoundKind.Effect, "the gift opens and the new car appears", PrizeSounds.Reveal),

        new("Sounds/Cars/beep.ogg", SoundKind.Effect, "a car beeps its horn (garage presentation, prize)", CarSounds.Beep),
        new("Sounds/Cars/drive_away.ogg", SoundKind.Effect, "a car speeds up and drives away", CarSounds.DriveAway),

        new("Sounds/UI/keypad.ogg", SoundKind.Effect, "a key of the parental gate's keypad", UiSounds.Keypad),
        new("Sounds/UI/wrong.ogg", SoundKind.Effect, "a wrong answer (gentle)", UiSounds.Wrong),
        new("Sounds/UI/right.ogg", SoundKind.Effect, "a right answer", UiSounds.Right),
        new("Sounds/UI/toggle.ogg", SoundKind.Effect, "a toggle or on/off switch flips", UiSounds.Toggle),
        new("Sounds/UI/window_open.ogg", SoundKind.Effect, "a window opens", UiSounds.WindowOpen),
        new("Sounds/UI/window_close.ogg", SoundKind.Effect, "a window closes", UiSounds.WindowClose),
        new("Sounds/UI/swipe.ogg", SoundKind.Effect, "the carousel or the garage page is swiped", UiSounds.Swipe),

        new("Sounds/Music/lullaby.ogg", SoundKind.Music, "music-box lullaby in 3/4 (calm menus)", MusicTracks.Lullaby),
        new("Sounds/Music/marimba.ogg", SoundKind.Music, "bouncy marimba tune in 4/4 (assembling pictures)", MusicTracks.Marimba),
        new("Sounds/Music/parade.ogg", SoundKind.Music, "cheerful glockenspiel and strings in 4/4 (prize and garage)", MusicTracks.Parade),

        new("Sounds/Ambient/sea.ogg", SoundKind.Ambient, "calm sea waves (boats and ships)", Ambients.Sea),
        new("Sounds/Ambient/wind.ogg", SoundKind.Ambient, "soft breeze (balloons, hang-gliders, planes)", Ambients.Wind),
        new("Sounds/Ambient/motor.ogg", SoundKind.Ambient, "toy motor purr (pictures that drive)", Ambients.Motor),
    ];

    /// <summary>Where the manifest is written, relative to the asset folder.</summary>
    public const string ManifestFile = "Sounds/sounds.json";
}
