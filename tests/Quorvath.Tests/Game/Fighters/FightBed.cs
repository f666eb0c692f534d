using System.Numerics;
using Quorvath.Game;
using Quorvath.Platform;
using Quorvath.Platform.Animation;
using Quorvath.Platform.Audio;
using Quorvath.Platform.Effects;
using Quorvath.Platform.Content;
using Quorvath.Platform.Physics;
using Quorvath.Tests.Game.Core;
using Quorvath.Tests.Support;

namespace Quorvath.Tests.Game.Fighters;

using Stats = Quorvath.Game.Stats;

/// <summary>
/// A headless fight floor: a fresh save, the shipped content (the real fighter rig), a ground box whose top is
/// y = 0, and small code-built fighters deployed as the game deploys them. Fighters stand 1 unit up (2 tall).
/// </summary>
internal sealed class FightBed : IDisposable
{
    private static readonly Lazy<ContentLibrary> ShippedContent = new(() => ContentLibrary.Open(Repo.Content, typeof(CharacterCore).Assembly));

    public FightBed(ulong seed = 3, bool ground = true)
    {
        RunState.Reset();
        Log = Quorvath.Platform.Log.Capture();
        Test = new TestHost(content: ShippedContent.Value, seed: seed);
        DataSystem.Initialize();
        if (ground) Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 20));
    }

    public TestHost Test { get; }
    public SceneHost Scene => Test.Scene;
    public LogCapture Log { get; }
    public static RigController HumanoidRig => ShippedContent.Value.Load<RigController>("Rigs/Humanoid")!;

    public void Dispose()
    {
        try { Test.Dispose(); }
        finally
        {
            Log.Dispose();
            RunState.Reset();
        }
    }

    public void Frames(int n) => Test.RunFrames(n);
    public void Seconds(double s) => Test.RunSeconds(s);
    public bool Until(Func<bool> condition, double maxSeconds) => Test.Host.RunUntil(condition, maxSeconds);

    public BoxCollider Box(string name, Vector3 position, Vector3 size, string tag = "Untagged", bool trigger = false)
    {
        var o = Scene.CreateObject(name);
        o.Tag = tag;
        o.Node.Position = position;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return c;
    }

    /// <summary>A stage controller tagged "GameController" with the four border nodes the fighters are kept inside.</summary>
    public StageManager Stage(float left, float right, float top, float bottom)
    {
        var o = Scene.CreateObject("Stage");
        o.Tag = "GameController";
        var stage = o.AddComponent<StageManager>();
        SceneNode Border(string name, Vector3 at)
        {
            var b = Scene.CreateObject(name, o.Node);
            b.Node.Position = at;
            return b.Node;
        }
        stage.leftBorder = Border("Left", new Vector3(left, 0, 0));
        stage.rightBorder = Border("Right", new Vector3(right, 0, 0));
        stage.topBorder = Border("Top", new Vector3(0, top, 0));
        stage.bottomBorder = Border("Bottom", new Vector3(0, bottom, 0));
        return stage;
    }

    /// <summary>Spawns a copy of <paramref name="template"/> deployed as <paramref name="kind"/>, then gives it <paramref name="tag"/>.</summary>
    public CharacterCore Spawn(SceneObject template, Vector3 at, string tag = "Player", CharacterDeploy.CharacterType kind = CharacterDeploy.CharacterType.NPC, Vector3? facing = null)
    {
        template.GetComponent<CharacterDeploy>()!.characterType = kind;
        var look = facing ?? Vector3.UnitX;
        var copy = Scene.Spawn(template, at, Rotations.LookRotation(look));
        copy.Tag = tag;
        var core = copy.GetComponent<CharacterCore>()!;
        // A fighter turns to its look direction; nothing else sets one before a controller does.
        core.lookRotation = look;
        return core;
    }

    /// <summary>Two fighters that know each other as opponents.</summary>
    public static void Link(CharacterCore a, CharacterCore b)
    {
        a.characterTargeting!.AddTarget(b.Node);
        b.characterTargeting!.AddTarget(a.Node);
    }

    /// <summary>A duel: a fighter at x = 0 facing +X and an opponent tagged "Enemy" in front of it (facing it, or turned away), linked both ways.</summary>
    public (CharacterCore Attacker, CharacterCore Defender) Duel(float gap = 1.2f, FighterRecipe? attacker = null, FighterRecipe? defender = null, bool facingAway = false)
    {
        var a = Spawn(Fighter("Deru", attacker), new Vector3(0, 1, 0));
        var d = Spawn(Fighter("Ruzed", defender), new Vector3(gap, 1, 0), tag: "Enemy", facing: facingAway ? Vector3.UnitX : -Vector3.UnitX);
        Link(a, d);
        Frames(2);
        return (a, d);
    }

    // ---- code-built fighters -------------------------------------------------------------------------------

    /// <summary>A fighter template: mover, sound channel, stats, targeting, core and deployment on the root; a base form; an optional awakening set.</summary>
    public static SceneObject Fighter(string name, FighterRecipe? recipe = null)
    {
        recipe ??= new FighterRecipe();
        var root = new SceneObject(name);
        root.AddComponent<CharacterMover>();
        var loop = root.AddComponent<AudioChannel>();
        loop.Loop = true;
        loop.Clip = ShippedContent.Value.Load<AudioClip>("Sfx/Clips/sfx-energy-fail");
        var stats = root.AddComponent<CharacterStats>();
        stats.characterName = name;
        stats.characterBaseSettings = recipe.BaseStats.Copy();
        root.AddComponent<CharacterTargeting>();
        var core = root.AddComponent<CharacterCore>();
        root.AddComponent<CharacterDeploy>().characterType = CharacterDeploy.CharacterType.NPC;

        Form(root, "Base", recipe.Base);
        foreach (var setRecipe in recipe.Sets)
        {
            var setObject = new SceneObject(setRecipe.Name);
            setObject.Node.SetParent(root.Node);
            var set = setObject.AddComponent<AwakeningSet>();
            set.AIEnergyDrainDisable = setRecipe.AIEnergyDrainDisable;
            set.AIRevertDisable = setRecipe.AIRevertDisable;
            foreach (var f in setRecipe.Forms)
            {
                var form = Form(root, f.Name, f);
                form.awakeningSet = set;
                set.transformations.Add(form);
            }
            core.characterAwakeningSetList.Add(set);
        }
        if (recipe.Sets.Count == 0) core.characterAwakeningSetList.Add(null);
        return root;
    }

    private static Transformation Form(SceneObject root, string name, FormRecipe recipe)
    {
        var o = new SceneObject(name);
        o.Node.SetParent(root.Node);
        var form = o.AddComponent<Transformation>();
        form.transformationName = name;
        form.energyCost = recipe.EnergyCost;
        form.statBoost = recipe.Boost.Copy();
        form.transformationLevelToUnlockReq = recipe.LevelReq;
        form.comboAttack = recipe.Combo;
        form.rushAttack = recipe.Rush;
        form.teleportAttack = recipe.TeleportAttack;
        form.primaryBlast = recipe.PrimaryBlast;
        form.secondaryBlast = recipe.SecondaryBlast;
        form.normalAura = recipe.NormalAura;
        form.powerUpAura = recipe.PowerUpAura;
        o.AddComponent<AnimationRig>().Controller = HumanoidRig;
        return form;
    }

    /// <summary>A shared ability template (each fighter copies it under its form).</summary>
    public static Ability Ability(string name, Ability.AbilityType type, string rigBool, int cost = 0, float damageMultiplier = 1, int energyRestore = 0, float teleportDistance = 0)
    {
        var a = new SceneObject(name).AddComponent<Ability>();
        a.abilityType = type;
        a.abilityName = name;
        a.animationTriggerName = rigBool;
        a.cost = cost;
        a.attack = new Attack { damageMultiplier = damageMultiplier, targetEnergyRestore = energyRestore, teleportDistance = teleportDistance };
        return a;
    }

    /// <summary>A shared projectile template with a trigger sphere, tagged "Projectile".</summary>
    public static EnergyProjectile Projectile(string name, float radius = 0.25f)
    {
        var o = new SceneObject(name) { Tag = "Projectile" };
        var c = o.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = true;
        return o.AddComponent<EnergyProjectile>();
    }

    /// <summary>A marker effect: a Gfx template whose copies can be counted by name.</summary>
    public static Gfx Effect(string name)
    {
        var o = new SceneObject(name);
        o.AddComponent<EffectEmitter>().Duration = 0.5f;
        return o.AddComponent<Gfx>();
    }

    public int Count(string name) => Scene.Objects.Count(o => o.Name == name && !o.IsDestroyed);
}

internal sealed class FighterRecipe
{
    public Stats BaseStats = new() { basePowerLevel = 100, maxPowerLevel = 200, energy = 100, fetigue = 10, moveSpeed = 6, speedBoost = 6 };
    public FormRecipe Base = new();
    public List<SetRecipe> Sets = new();

    /// <summary>A fighter with one awakening set holding <paramref name="forms"/>.</summary>
    public static FighterRecipe WithForms(params FormRecipe[] forms) => new() { Sets = { new SetRecipe { Forms = forms.ToList() } } };
}

internal sealed class SetRecipe
{
    public string Name = "Awakening-1";
    public List<FormRecipe> Forms = new();
    public bool AIEnergyDrainDisable = false;
    public bool AIRevertDisable = false;
}

internal sealed class FormRecipe
{
    public string Name = "Form";
    public float EnergyCost = 0;
    public Stats Boost = new() { fetigue = 0 };
    public int LevelReq = 0;
    public Ability? Combo = FightBed.Ability("Combo", Quorvath.Game.Ability.AbilityType.Combo, "ComboAttack", energyRestore: 4);
    public Ability? Rush = null;
    public Ability? TeleportAttack = null;
    public Ability? PrimaryBlast = null;
    public Ability? SecondaryBlast = null;
    public EffectEmitter? NormalAura = null;
    public EffectEmitter? PowerUpAura = null;
}
