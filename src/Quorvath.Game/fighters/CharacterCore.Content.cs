/*
 * Yields one message for each missing part of a fighter template, running its checks only as the
 * caller enumerates them. It looks at the fighter's own object, then the base form, then the forms
 * in the awakening sets.
 */
namespace Quorvath.Game;

// What a fighter template must carry, checked when content is loaded rather than found missing mid-fight.
public partial class CharacterCore : IContentValidated
{
    public IEnumerable<string> ValidateContent()
    {
        var o = Object;
        if (o.GetComponent<CharacterMover>() is null) yield return "a fighter needs a CharacterMover on its own object";
        if (o.GetComponent<CharacterStats>() is null) yield return "a fighter needs CharacterStats on its own object";
        if (o.GetComponent<CharacterTargeting>() is null) yield return "a fighter needs CharacterTargeting on its own object";
        // A fighter without children gives null here and gets the same message as one whose first
        // child has no Transformation.
        var first = Node.ChildCount > 0 ? Node.GetChild(0).Object : null;
        if (first?.GetComponent<Transformation>() is null)
            yield return "the first child must be the base form (an object with a Transformation)";
        else if (first.GetComponent<AnimationRig>() is null)
            yield return $"the base form '{first.Name}' needs an AnimationRig on its own object";
        for (var i = 0; i < characterAwakeningSetList.Count; i++)
        {
            var set = characterAwakeningSetList[i];
            // Empty slots in the list are skipped without a message, as are null forms within a
            // set.
            if (set is null) continue;
            foreach (var form in set.transformations)
                if (form is not null && form.GetComponent<AnimationRig>() is null)
                    yield return $"the form '{form.Object.Name}' of set '{set.Object.Name}' needs an AnimationRig on its own object";
        }
    }
}
