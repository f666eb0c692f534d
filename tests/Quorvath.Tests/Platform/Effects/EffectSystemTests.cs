/*
 * Checks that effects and sounds can be spawned while the engine is in the middle of running
 * another system's hook. The test hands a template to SpawningSystem, whose physics or
 * end-of-frame hook spawns it during the next frames. The spawned copy must then emit and play
 * like any other.
 */
using Quorvath.Platform;
using Quorvath.Platform.Audio;
using Quorvath.Platform.Effects;
using Quorvath.Tests.Support;

namespace Quorvath.Tests.Platform.Effects;

public class EffectSystemTests
{
    /// <summary>Stands for the physics and animation systems, whose hooks run game code that spawns effects.</summary>
    private sealed class SpawningSystem : EngineSystem
    {
        public SceneObject? Template;
        protected internal override void PhysicsStep(float step) => Spawn();
        protected internal override void AfterFrame() => Spawn();

        private void Spawn()
        {
            if (Template is null) return;
            Host.Spawn(Template);
            // Cleared after the first spawn, so the two hooks together create one copy, whichever
            // runs first.
            Template = null;
        }
    }

    [Fact]
    public void The_first_effect_and_sound_can_be_spawned_from_inside_another_systems_hook()
    {
        using var t = new TestHost();
        var template = new SceneObject("explosion");
        template.AddComponent<EffectEmitter>().Bursts = [new EmitterBurst { Count = 5 }];
        var channel = template.AddComponent<AudioChannel>();
        channel.Clip = PcmClip.Silence(0.2f);
        channel.PlayOnStart = true;
        t.Scene.GetSystem<SpawningSystem>().Template = template;
        // Two frames take about 0.03 seconds, well within the 0.2 second clip, so the sound is
        // still playing when checked.
        t.RunFrames(2);
        var copy = t.Scene.Find("explosion")!;
        Assert.Equal(5, copy.GetComponent<EffectEmitter>()!.ParticleCount);
        Assert.True(copy.GetComponent<AudioChannel>()!.IsPlaying);
    }
}
