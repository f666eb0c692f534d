using System.Numerics;
using Quorvath.Game;
using Quorvath.Platform;
using Quorvath.Platform.Content;

namespace Quorvath.Bench;

/// <summary>
/// Thirty of the shipped bolts (trail and sparks included) flying slowly along +x, alive for the whole run, each
/// in a lane of its own; a third of them homing without turning. Copies of a detached clone named "Drifter", so
/// they can be counted.
/// </summary>
internal static class Drifters
{
    public const int Count = 30;

    /// <summary>Lane i starts at <paramref name="first"/> raised by i × <paramref name="rise"/>; <paramref name="shooter"/> fires lane i.</summary>
    public static void Launch(SceneHost scene, ContentLibrary content, Vector3 first, float rise, float areaOfEffect, Func<int, CharacterCore> shooter)
    {
        var template = content.Load<EnergyProjectile>("Projectiles/Spark-Bolt") ?? throw new InvalidOperationException("no projectile in the content");
        var copy = ObjectCloner.Clone(template.Object);
        copy.Name = "Drifter";
        var projectile = copy.GetComponent<EnergyProjectile>()!;
        for (var i = 0; i < Count; i++)
        {
            var lane = scene.CreateObject("Lane");
            lane.Node.Position = first + new Vector3(0, i * rise, 0);
            lane.Node.Rotation = Rotations.LookRotation(Vector3.UnitX);
            new Blast
            {
                projectile = projectile, spawnPoint = lane.Node, projectileType = i % 3 == 0 ? Blast.ProjectileType.Homing : Blast.ProjectileType.Normal,
                projectileSpeed = 0.3f, projectileLifetime = 10_000, rotateToTargetSpeed = 0, areaOfEffectDistance = areaOfEffect,
            }.TriggerBlast(shooter(i));
        }
    }

    /// <summary>How many are still in flight.</summary>
    public static int Flying(SceneHost scene) => scene.Objects.Count(o => o.Name == "Drifter" && o.ActiveInHierarchy);
}
