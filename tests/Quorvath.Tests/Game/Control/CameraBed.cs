using System.Numerics;
using Quorvath.Game;
using Quorvath.Platform;
using Quorvath.Platform.Content;
using Quorvath.Platform.Physics;
using Quorvath.Tests.Support;

namespace Quorvath.Tests.Game.Control;

/// <summary>
/// The shipped camera rig in an empty scene, with stand-in fighters and stage. Fighters are inactive objects
/// carrying the real fighter components with hand-set fields, so only what the camera reads takes part
/// (their own frames never run).
/// </summary>
internal sealed class CameraBed : IDisposable
{
    private static readonly Lazy<ContentLibrary> Shipped = new(() => ContentLibrary.Open(Repo.Content, typeof(CameraSystem).Assembly));

    public CameraBed(int width = 1280, int height = 720, ulong seed = 1)
    {
        Log = Quorvath.Platform.Log.Capture();
        Test = new TestHost(content: Shipped.Value, seed: seed, display: new NullDisplay(width, height));
    }

    public TestHost Test { get; }
    public SceneHost Scene => Test.Scene;
    public LogCapture Log { get; }
    public SceneObject Rig { get; private set; } = null!;
    public CameraController Controller { get; private set; } = null!;
    public CameraSystem System { get; private set; } = null!;
    public SceneNode Pivot => System.cameraPivot!;
    public SceneNode Camera => System.cameraTransform!;

    public CameraBed SpawnRig(Action<CameraController>? configure = null)
    {
        Rig = Scene.Spawn("Game/Camera Rig")!;
        Controller = Rig.GetComponent<CameraController>()!;
        System = Rig.GetComponent<CameraSystem>()!;
        // The copy, not the shared template; the controller reads its settings at its start.
        configure?.Invoke(Controller);
        return this;
    }

    public Fighter Fighter(string name, Vector3 position, string tag = "Enemy", bool withInput = false)
    {
        var o = Scene.CreateObject(name);
        o.SetActive(false);
        o.Tag = tag;
        o.Node.Position = position;
        var core = o.AddComponent<CharacterCore>();
        var targeting = o.AddComponent<CharacterTargeting>();
        var stats = o.AddComponent<CharacterStats>();
        var input = withInput ? o.AddComponent<PlayerCharacterInput>() : null;
        core.characterTargeting = targeting;
        core.characterStats = stats;
        targeting.characterCore = core;
        targeting.characterStats = stats;
        var f = new Fighter(o, core, targeting, stats, input);
        f.SetPower(1000, 0.5f);
        return f;
    }

    /// <summary>The player, registered with the camera as the stage does.</summary>
    public Fighter Player(Vector3 position)
    {
        var p = Fighter("Player", position, "Player", withInput: true);
        Controller.AddPlayer(p.Node);
        return p;
    }

    /// <summary>A stage whose borders the camera keeps to (its own frames never run).</summary>
    public StageManager Stage(float left = -28, float right = 28, float bottom = 0.5f, float top = 18)
    {
        var o = Scene.CreateObject("Stage Manager");
        o.SetActive(false);
        o.Tag = "GameController";
        var stage = o.AddComponent<StageManager>();
        stage.leftBorder = Scene.CreateObject("Left Border", o.Node).Node;
        stage.rightBorder = Scene.CreateObject("Right Border", o.Node).Node;
        stage.bottomBorder = Scene.CreateObject("Bottom Border", o.Node).Node;
        stage.topBorder = Scene.CreateObject("Top Border", o.Node).Node;
        stage.leftBorder.Position = new Vector3(left, 9, 0);
        stage.rightBorder.Position = new Vector3(right, 9, 0);
        stage.bottomBorder.Position = new Vector3(0, bottom, 0);
        stage.topBorder.Position = new Vector3(0, top, 0);
        Controller.stageManager = stage;
        return stage;
    }

    public BoxCollider Wall(string name, Vector3 position, Vector3 size, string tag = "Boundary", int layer = 0)
    {
        var o = Scene.CreateObject(name);
        o.Tag = tag;
        o.Layer = layer;
        o.Node.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    public void RunFrames(int n) => Test.RunFrames(n);
    public void RunSeconds(double s) => Test.RunSeconds(s);

    public string? State => Controller.stateMachine?.activeState;

    public void Dispose()
    {
        Log.Dispose();
        Test.Dispose();
    }
}

/// <summary>A stand-in fighter: the components the camera reads, fields set by the test.</summary>
internal sealed record Fighter(SceneObject Object, CharacterCore Core, CharacterTargeting Targeting, CharacterStats Stats, PlayerCharacterInput? Input)
{
    public SceneNode Node => Object.Node;

    public Vector3 Position { get => Node.Position; set => Node.Position = value; }

    /// <summary>Makes <paramref name="other"/> this fighter's current target, as targeting would after a frame.</summary>
    public void Target(Fighter? other)
    {
        Targeting.target = other?.Node;
        Targeting.targetCharacterCore = other?.Core;
        Targeting.targetCharacterStats = other?.Stats;
    }

    /// <summary>A power level that does not move with energy, and an energy ratio.</summary>
    public void SetPower(long powerLevel, float energyRatio)
    {
        Stats.curBasePowerLevel = powerLevel;
        Stats.curMaxPowerLevel = powerLevel;
        Stats.characterFinalStats.energy = 100;
        Stats.energy = 100 * energyRatio;
    }
}
