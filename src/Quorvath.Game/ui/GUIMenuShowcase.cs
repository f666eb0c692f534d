namespace Quorvath.Game;

/// <summary>
/// A fighter standing in a menu scene where this object is, facing the camera: the player's own fighter unless
/// one is named. It is deployed as a showcase (it poses; it takes no input and shows no hub).
/// </summary>
public class GUIMenuShowcase : Component
{
    /// <summary>The fighter to show by name; empty shows the player's selected fighter (none while none is chosen).</summary>
    public string fighter = "";

    [RuntimeOnly] public CharacterCore? shown;

    protected override void OnStart()
    {
        DataSystem.Initialize();
        var name = fighter.Length > 0 ? fighter : DataSystem.selectedCharacter;
        if (name.Length == 0 || name == GUIStartMenu.noFighter) return;
        var roster = Engine.Services.Content?.Load<CharacterList>(GameSystem.playableCharacterListPath);
        var template = roster?.characterList.FirstOrDefault(t => t?.GetComponent<CharacterStats>()?.characterName == name);
        if (template?.GetComponent<CharacterDeploy>() is null)
        {
            Log.Error($"Menu showcase: there is no playable fighter '{name}' to show.");
            return;
        }
        shown = CharacterDeploy.SpawnShowcase(template, Node.Position, new Vector3(0, 0, -1));
    }
}
