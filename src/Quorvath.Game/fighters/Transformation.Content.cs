namespace Quorvath.Game;

// A form whose ability names a rig bool its rig does not have would start the ability and never play it:
// the fight would only see an attack that ends after its half-second fallback. Caught at load instead.
public partial class Transformation : IContentValidated
{
    public IEnumerable<string> ValidateContent()
    {
        var controller = GetComponent<AnimationRig>()?.Controller;
        foreach (var (slot, ability) in Abilities())
        {
            if (ability is null) continue;
            if (string.IsNullOrEmpty(ability.animationTriggerName))
            {
                yield return $"{slot} '{ability.Object.Name}' has no animationTriggerName";
                continue;
            }
            if (controller is null) continue; // the fighter's own check names a form without a rig
            var parameter = controller.Parameters.Find(p => p.Name == ability.animationTriggerName);
            if (parameter is null)
                yield return $"{slot} '{ability.Object.Name}' plays rig bool '{ability.animationTriggerName}', which the rig '{controller.Path}' does not have";
            else if (parameter.Kind != RigParameterKind.Bool)
                yield return $"{slot} '{ability.Object.Name}' plays '{ability.animationTriggerName}', which is a {parameter.Kind} in the rig '{controller.Path}', not a bool";
        }
    }

    private IEnumerable<(string Slot, Ability? Ability)> Abilities()
    {
        yield return (nameof(comboAttack), comboAttack);
        yield return (nameof(rushAttack), rushAttack);
        yield return (nameof(teleportAttack), teleportAttack);
        yield return (nameof(primaryBlast), primaryBlast);
        yield return (nameof(secondaryBlast), secondaryBlast);
    }
}
