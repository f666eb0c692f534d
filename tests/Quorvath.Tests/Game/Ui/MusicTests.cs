/*
 * Checks that one GameMusicController and its AudioChannel live on across menu scenes, and how
 * that player picks, restarts and scales its music. The first test changes scene and compares the
 * player, its tag count and its playing time; the second calls the play methods directly and reads
 * the channel's clip after each call.
 */
using Quorvath.Game;
using Quorvath.Platform;
using Quorvath.Platform.Audio;

namespace Quorvath.Tests.Game.Ui;

/// <summary>The one music player of a run, across the menu scenes that each carry a copy of it.</summary>
public class MusicTests
{
    [Fact]
    public void A_second_menu_with_its_own_music_object_keeps_the_first_player_and_its_track_and_the_copy_never_plays()
    {
        using var bed = new MenuBed(MenuScenes.mainMenu, beforeScene: MenuBed.WithFighter("Deru"));
        var player = GameMusicController.instanceRef!;
        var channel = bed.Music!;
        var played = new List<AudioChannel>();
        // Sixty frames bring the track past 0.9 seconds, so a restart on the next menu would show
        // as a smaller time.
        bed.Frames(60);
        var time = channel.Time;
        Assert.True(time > 0.9f);

        bed.Scene.FindComponent<GUIMainMenu>()!.ButtonFight();
        bed.Reach(MenuScenes.gameModeSelection);
        Assert.Same(player, GameMusicController.instanceRef);
        Assert.Single(bed.Scene.FindAllWithTag(GameMusicController.tag));
        Assert.True(channel.IsPlaying);
        Assert.True(channel.Time > time, "The theme started over on the new menu.");
        // The copy went before its first frame, so nothing but the one player ever sounded.
        bed.Scene.FindComponents(played);
        Assert.Equal([channel], played.Where(c => c.IsPlaying && c.Loop));
    }

    [Fact]
    public void Battle_music_draws_from_the_tracks_menu_music_starts_over_and_the_volume_is_the_stored_one()
    {
        using var bed = new MenuBed(MenuScenes.mainMenu, beforeScene: b =>
        {
            MenuBed.WithFighter("Deru")(b);
            // Stored before the scene loads, so the volume is already in place when the music
            // player starts.
            Engine.Preferences.SetString("Init Music", "True");
            Engine.Preferences.SetFloat("Music Volume", 0.4f);
        });
        var music = GameMusicController.instanceRef!;
        var channel = bed.Music!;
        Assert.Equal(0.4f, channel.Volume);
        Assert.Same(music.mainMenu, channel.Clip);

        var heard = new HashSet<AudioClip?>();
        // Forty draws under the bed's fixed seed must hear each battle track at least once and no
        // other clip.
        for (var i = 0; i < 40; i++) { music.PlayBattleMusic(); heard.Add(channel.Clip); }
        Assert.Equal(music.battleMusic.ToHashSet(), heard);

        // With a single track left, each draw has to repeat it.
        music.battleMusic = [music.battleMusic[1]];
        for (var i = 0; i < 10; i++) { music.PlayBattleMusic(); Assert.Same(music.battleMusic[0], channel.Clip); }

        music.PlayMenuMusic();
        bed.Frames(30);
        music.PlayMenuMusic();
        // Read before another frame runs, so the time is exactly zero even though the theme had
        // already played for 30 frames.
        Assert.Equal(0f, channel.Time);
        Assert.True(channel.IsPlaying);
    }
}
