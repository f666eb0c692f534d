/*
 * Opens the practice stage on a fresh save, changes fighter and form there, and compares the save
 * file byte for byte. It then leaves for the main menu and checks that DataSystem is back on the
 * player's own data, with no fighter selected and no keys left behind by practice.
 */
using Quorvath.Game;
using Quorvath.Platform;
using Quorvath.Platform.Input;

namespace Quorvath.Tests.Game.Ui;

/// <summary>The practice stage reached from the main menu: it plays on a copy of the save and leaves the player's own untouched.</summary>
public class PracticeStageTests
{
    [Fact]
    public void On_a_fresh_save_practice_plays_its_fighter_as_the_selected_one_and_writes_nothing_to_the_save()
    {
        using var bed = new MenuBed(MenuScenes.practice);
        var session = bed.Scene.FindComponent<PracticeSession>()!;
        var save = Path.Combine(bed.DataFolder, DataSystemCore.saveDataName);
        // Taken once the practice scene is up, so the comparison covers what is done in the stage
        // after that.
        var before = File.ReadAllBytes(save);
        Assert.Equal("Deru", DataSystem.selectedCharacter);     // on the copy

        var deru = session.player!;
        deru.TriggerTransformation(1);
        bed.Frames(240);
        Assert.Equal(1, deru.transformationLevel);
        Assert.DoesNotContain(bed.Log.Texts, t => t.Contains("to learn these abilities", StringComparison.Ordinal));
        bed.Key(Key.F2);                                         // the next fighter
        Assert.Equal("Ruzed", DataSystem.selectedCharacter);
        Assert.Equal(before, File.ReadAllBytes(save));

        bed.Scene.FindComponent<GUIFunctions>()!.LoadLevel(MenuScenes.mainMenu);
        bed.Reach(MenuScenes.mainMenu);
        Assert.Equal(GUIStartMenu.noFighter, DataSystem.selectedCharacter);
        // The long values may be absent and then count as empty, while the bool values must exist.
        // "DeruIs Available" is the one Deru key allowed to remain.
        var keys = DataSystemCore.dataCollection!.boolData!.Select(r => r.key).Concat(DataSystemCore.dataCollection.longData?.Select(r => r.key) ?? []).ToList();
        Assert.DoesNotContain(keys, k => k!.StartsWith("Null", StringComparison.Ordinal));
        Assert.DoesNotContain(keys, k => k!.StartsWith("Deru", StringComparison.Ordinal) && k != "DeruIs Available");
    }
}
