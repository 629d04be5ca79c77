using Furrow.Engine;

namespace Furrow.Game.Util;

/// <summary>The persistent music player: one looping source that the menus and levels switch between tracks.</summary>
public sealed class AudioManager : Behaviour
{
    /// <summary>Sound bank names of the two music loops.</summary>
    public const string MenuMusicName = "music_menu", GameplayMusicName = "music_game";

    public static AudioManager? _instance;

    /// <summary>The music source on the same object.</summary>
    public AudioSource? mainSource;
    public AudioClip? mainMenuMusic;
    public AudioClip? gameplayMusic;

    /// <summary>A music player object as the scenes place it: a looping music source and both loops from the sound bank.</summary>
    public static AudioManager Create(string name = "AudioManager")
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        source.loop = true;
        source.playOnAwake = false;
        source.outputGroup = AudioGroup.Music;
        var manager = go.AddComponent<AudioManager>();
        manager.mainMenuMusic = SoundBank.Get(MenuMusicName);
        manager.gameplayMusic = SoundBank.Get(GameplayMusicName);
        go.SetActive(true);
        return manager;
    }

    protected override void Awake()
    {
        // The menu scene brings its own player each time it loads; keeping every copy alive would pile up
        // persistent players, so a later copy removes itself and the first one plays on.
        if (_instance.IsAlive() && _instance != this)
        {
            Destroy(gameObject);
            return;
        }
        _instance = this;
        mainSource = GetComponent<AudioSource>();
        if (mainSource == null)
        {
            mainSource = gameObject.AddComponent<AudioSource>();
            mainSource.playOnAwake = false;
            mainSource.loop = true;
            mainSource.outputGroup = AudioGroup.Music;
        }
        DontDestroyOnLoad(gameObject);
    }

    /// <summary>
    /// A level's opening: the player the menu left running switches to the field tune, unless it plays it already
    /// (a level opened straight from the command line has no player and stays quiet).
    /// </summary>
    public static void PlayGameplayMusic()
    {
        var music = _instance;
        if (music.IsAlive() && music!.gameplayMusic != null && music.mainSource is { } src && (src.clip != music.gameplayMusic || !src.isPlaying))
            music.Play(music.gameplayMusic);
    }

    /// <summary>Switches the source to <paramref name="tempClip"/> from its start.</summary>
    public void Play(AudioClip? tempClip)
    {
        if (mainSource == null) return;
        mainSource.Stop();
        mainSource.clip = tempClip;
        mainSource.Play();
    }

    /// <summary>Plays <paramref name="tempClip"/> once over the music.</summary>
    public void PlayOneShot(AudioClip? tempClip) => mainSource?.PlayOneShot(tempClip);

    public void Stop() => mainSource?.Stop();

    internal static void ResetStatics() => _instance = null;
}
