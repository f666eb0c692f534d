using Quorvath.Game;
using Quorvath.Platform;
using Quorvath.Platform.Content;
using Quorvath.Platform.Input;
using Quorvath.Tests.Game.Core;
using Quorvath.Tests.Platform.UI;
using Quorvath.Tests.Support;

namespace Quorvath.Tests.Game.Fights;

/// <summary>
/// The shipped practice scene, headless: the real fighters from the content, a fresh save, a fixed seed,
/// the game's statics reset and the log captured. Input comes from an <see cref="InputScript"/>, timed from
/// the moment the bed hands over (the scene has already run its first frames by then), or from fake devices
/// (keys, pad, mouse) through the default bindings.
/// </summary>
internal sealed class PracticeBed : IDisposable
{

    public PracticeBed(ulong seed = 7, Action<PracticeBed>? beforeScene = null, bool unlockEverything = true, int width = 1280, int height = 720)
    {
        RunState.Reset();
        Log = Quorvath.Platform.Log.Capture();
        Content = ContentLibrary.Open(Repo.Content, typeof(GameInit).Assembly);
        Devices = new FakeDevices();
        Test = new TestHost(content: Content, seed: seed, display: new NullDisplay(width, height), input: Devices);
        DataSystem.Initialize();
        beforeScene?.Invoke(this);
        var session = Content.FindScene("Practice")?.GetComponentInChildren<PracticeSession>(includeInactive: true);
        if (session is not null) session.unlockEverything = unlockEverything;
        Assert.True(Scene.LoadSceneNow("Practice"), "The practice scene did not load.");
        Test.RunFrames(2);
        Session = Scene.FindComponent<PracticeSession>() ?? throw new InvalidOperationException("No practice session in the scene.");
        Assert.NotNull(Session.player);
        Assert.NotNull(Session.dummy);
    }

    public ContentLibrary Content { get; }
    /// <summary>The keyboard, gamepad and mouse the fighter is played with.</summary>
    public FakeDevices Devices { get; }
    public TestHost Test { get; }
    public SceneHost Scene => Test.Scene;
    public LogCapture Log { get; }
    public PracticeSession Session { get; }

    public CharacterCore Player => Session.player ?? throw new InvalidOperationException("No player fighter.");
    public CharacterCore Dummy => Session.dummy ?? throw new InvalidOperationException("No dummy fighter.");
    public PlayerCharacterInput Controls => Player.GetComponent<PlayerCharacterInput>() ?? throw new InvalidOperationException("The player has no input.");
    public InputDevice Device => Test.Host.Services.Input;

    /// <summary>A script whose second 0 is the next frame; it plays as soon as it is made.</summary>
    public Script Input() => new(this);

    public void Frames(int n) => Test.RunFrames(n);

    /// <summary>Presses a key for one frame.</summary>
    public void Tap(Key key)
    {
        Devices.Keys.Add(key);
        Frames(1);
        Devices.Keys.Remove(key);
    }

    public void Hold(Key key) => Devices.Keys.Add(key);
    public void Release(Key key) => Devices.Keys.Remove(key);
    public void Seconds(double s) => Test.RunSeconds(s);
    public bool Until(Func<bool> condition, double maxSeconds) => Test.Host.RunUntil(condition, maxSeconds);

    public string State(CharacterCore c) => c.stateMachine?.activeState ?? "";

    /// <summary>Puts the dummy straight in front of the player, facing it, at <paramref name="gap"/> between centres.</summary>
    public void FaceOff(float gap = 1.2f)
    {
        var p = Player.Node.Position;
        Dummy.Node.Position = new System.Numerics.Vector3(p.X + gap, p.Y, 0);
        Player.lookRotation = new System.Numerics.Vector3(1, 0, 0);
        Player.Node.Rotation = Rotations.LookRotation(new System.Numerics.Vector3(1, 0, 0));
        Dummy.lookRotation = new System.Numerics.Vector3(-1, 0, 0);
        Dummy.Node.Rotation = Rotations.LookRotation(new System.Numerics.Vector3(-1, 0, 0));
    }

    public void Dispose()
    {
        try { Test.Dispose(); }
        finally
        {
            Log.Dispose();
            RunState.Reset();
        }
    }

    /// <summary>Timed input from now: the times are seconds after the frame the script was made in.</summary>
    public sealed class Script
    {
        private readonly InputScript _script = new();
        private readonly double _from;

        public Script(PracticeBed bed)
        {
            _from = bed.Test.Host.Clock.FrameCount * GameClock.TickSeconds;
            bed.Device.Script = _script;
        }

        public Script Tap(double at, string button) { _script.Tap(_from + at, button); return this; }
        public Script Hold(double at, string button, double? seconds = null) { _script.Hold(_from + at, button, seconds); return this; }
        public Script Release(double at, string button) { _script.Release(_from + at, button); return this; }
        public Script Axis(double at, string axis, float value, double? seconds = null) { _script.Axis(_from + at, axis, value, seconds); return this; }
    }
}
