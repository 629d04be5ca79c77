using Furrow.Engine;

namespace Furrow.Game.Audio;

/// <summary>
/// The game's sounds: clicks, engines, animals, fanfares and two music loops, each a recipe of oscillators, noise
/// and envelopes handed to the engine's <see cref="SoundBank"/> at boot. The same name gives the same samples on
/// every run.
/// </summary>
public static partial class FarmSounds
{
    /// <summary>Sample rate of the effects (mono).</summary>
    public const int EffectRate = SoundBank.DefaultRate;
    /// <summary>Sample rate of the music loops (stereo).</summary>
    public const int MusicRate = 32000;

    static readonly (string name, bool loop, Func<float[]> render)[] Effects =
    {
        ("click", false, Click),
        ("pop", false, Pop),
        ("whoosh", false, Whoosh),
        ("coin", false, Coin),
        ("cash", false, CashRegister),
        ("fanfare", false, Fanfare),
        ("fail", false, Fail),
        ("tick", true, Tick),
        ("engine", true, Engine),
        ("drone", true, DroneHum),
        ("spray", true, Spray),
        ("soil", true, Soil),
        ("crash", false, Crash),
        ("splash", false, Splash),
        ("moo", false, Moo),
        ("baa", false, Baa),
        ("cluck", false, Cluck),
        ("ratchet", false, Ratchet),
        ("hydraulic", false, Hydraulic),
        ("reverse_beep", true, ReverseBeep),
        ("clatter", false, Clatter),
    };

    static readonly (string name, Func<float[]> render)[] MusicLoops =
    {
        ("music_menu", MenuMusic),
        ("music_game", GameMusic),
    };

    /// <summary>Hands every recipe to the sound bank (a boot step).</summary>
    internal static void Register()
    {
        foreach (var (name, loop, render) in Effects) SoundBank.Register(name, render, loop);
        foreach (var (name, render) in MusicLoops) SoundBank.Register(name, SynthCache.Wrap(name, render), loop: true, channels: 2, sampleRate: MusicRate);
    }
}
