namespace Quorvath.Game;

/// <summary>
/// The one music player of the run: it survives scene loads and plays the menu theme or a random battle track.
/// Every menu scene may carry a copy; only the first one created lives, so the music never restarts or doubles.
/// </summary>
public class GameMusicController : Component
{
    public const string tag = "GameMusic";

    public AudioClip? mainMenu;
    public AudioClip?[] battleMusic = [];

    /// <summary>The live player; empty until the first one is created.</summary>
    public static GameMusicController? instanceRef => _instance;

    private static GameMusicController? _instance;

    private AudioChannel? _channel;

    private AudioChannel? Channel => _channel ??= GetComponent<AudioChannel>();

    // A copy goes at once, not at the end of the frame: it must never start playing.
    protected override void OnCreate() => RunSingleton.Claim(ref _instance, this, removeAtOnce: true);

    protected override void OnStart()
    {
        if (Channel is { } channel) channel.Volume = GameSettingsController.GetCurrentVolume();
        PlayMenuMusic();
    }

    public void PlayMenuMusic() => Play(mainMenu);

    public void PlayBattleMusic()
    {
        var count = battleMusic.Length;
        if (count == 0) { Log.Error("Music: there are no battle tracks to play."); return; }
        Play(battleMusic[Engine.Random.Range(1, count + 1) - 1]);
    }

    /// <summary>Removes another object of this one's name (nothing calls it; kept for scenes that want it).</summary>
    public void DestroyInstanceOfSelf()
    {
        var other = Host.Find(Object.Name);
        if (other is not null && other != Object) Host.Destroy(other);
    }

    private void Play(AudioClip? clip)
    {
        if (Channel is not { } channel) { Log.Error($"Music: '{Object.Name}' has no audio channel."); return; }
        if (clip is null) { Log.Error("Music: no clip to play."); return; }
        channel.Clip = clip;
        channel.Play();
    }

    [ResetsRunState]
    internal static void ResetRunState() => _instance = null;
}
