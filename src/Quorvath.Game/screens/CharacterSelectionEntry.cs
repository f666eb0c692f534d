namespace Quorvath.Game;

/// <summary>
/// One pedestal of the fighter selection: a fighter template shown standing on its pedestal, or a question
/// mark while the fighter is undiscovered. The entry's object carries the collider the screen's scan meets.
/// </summary>
public class CharacterSelectionEntry : Component, IContentValidated
{
    public const string entryTag = "CharacterEntry";
    /// <summary>Entries' colliders live on this layer alone, so the scan meets nothing else (the fighters on them included).</summary>
    public const int entryLayer = 20;
    internal const int scanMask = 1 << entryLayer;

    /// <summary>Position in the browsing list; ascending.</summary>
    public int sortOrder;
    /// <summary>The fighter template to show; after <see cref="Init"/> the showcase copy standing on the pedestal.</summary>
    public SceneNode? character;
    public SceneNode? pedestal;
    public SceneNode? questionMark;

    /// <summary>The stats of the fighter shown (of the copy once it stands here).</summary>
    public CharacterStats? Stats => character?.Object.GetComponent<CharacterStats>();

    public string FighterName => Stats?.characterName ?? "";

    public void Init()
    {
        if (character?.Object.GetComponent<CharacterCore>() is not { } template || template.GetComponent<CharacterDeploy>() is null || pedestal is null)
        {
            Log.Error($"Character selection: the entry '{Object.Name}' needs a fighter template and a pedestal; it shows nothing.");
            character = null;
            return;
        }
        var up = Vector3.UnitY;
        var facing = new Vector3(0, 0, -1);
        var copy = CharacterDeploy.SpawnShowcase(template, pedestal.Position, facing);
        copy.Node.Position = pedestal.Position + up * (pedestal.LocalScale.Y + 0.1f) + up * (copy.Node.LocalScale.Y * 0.5f);
        copy.Node.SetParent(Node);
        character = copy.Node;
    }

    public IEnumerable<string> ValidateContent()
    {
        if (character is null) yield return "character: name the fighter template this pedestal shows";
        else if (character.Object.GetComponent<CharacterDeploy>() is null) yield return "character: the template is not a fighter (it has no CharacterDeploy)";
        if (pedestal is null) yield return "pedestal: name the pedestal node the fighter stands on";
        if (questionMark is null) yield return "questionMark: name the node shown while the fighter is undiscovered";
        if (GetComponent<Collider>() is null) yield return "the entry needs a collider on its own object: the screen's scan finds the browsed fighter by it";
        if (Object.Layer != entryLayer) yield return $"the entry's object must be on layer {entryLayer}, the only layer the screen's scan looks at";
        if (Object.Tag != entryTag) yield return $"the entry's object must be tagged {entryTag}: the screen finds its entries by the tag";
    }
}
