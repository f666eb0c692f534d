using Quorvath.Game;
using Quorvath.Platform;
using Quorvath.Platform.Audio;
using Quorvath.Platform.Content;
using Quorvath.Platform.Input;
using Quorvath.Platform.UI;
using Quorvath.Tests.Game.Core;
using Quorvath.Tests.Platform.UI;
using Quorvath.Tests.Support;

namespace Quorvath.Tests.Game.Ui;

/// <summary>
/// The shipped game headless from a chosen first scene, on a data folder of its own (kept between beds to
/// restart on it), played through fake keyboard, gamepad and mouse: the menus are walked as a player would.
/// </summary>
internal sealed class MenuBed : IDisposable
{
    private static readonly Lazy<ContentLibrary> Shipped = new(() => ContentLibrary.Open(Repo.Content, typeof(GameInit).Assembly));

    public MenuBed(string firstScene = MenuScenes.splash, string? dataFolder = null, ulong seed = 1, Action<MenuBed>? beforeScene = null,
        int width = 1280, int height = 720)
    {
        RunState.Reset();
        Log = Quorvath.Platform.Log.Capture();
        Content = Fresh ? ContentLibrary.Open(Repo.Content, typeof(GameInit).Assembly) : Shipped.Value;
        Display = new NullDisplay(width, height);
        Test = new TestHost(content: Content, seed: seed, dataFolder: dataFolder, display: Display, input: Devices);
        beforeScene?.Invoke(this);
        Assert.True(Scene.LoadSceneNow(firstScene), $"The scene '{firstScene}' did not load.");
        Frames(2);
    }

    /// <summary>A save that has been started before, with <paramref name="fighter"/> chosen.</summary>
    public static Action<MenuBed> WithFighter(string fighter) => _ =>
    {
        DataSystem.Initialize();
        DataSystem.SetBool("First Launch", true);
        DataSystem.selectedCharacter = fighter;
    };

    /// <summary>Beds that change templates in place open their own copy of the content.</summary>
    public static bool Fresh { get; set; }

    public ContentLibrary Content { get; }
    public FakeDevices Devices { get; } = new();
    public NullDisplay Display { get; }
    public TestHost Test { get; }
    public SceneHost Scene => Test.Scene;
    public LogCapture Log { get; }
    public UiToolkit Ui => Scene.GetSystem<UiToolkit>();
    public string SceneName => Scene.ActiveSceneName;
    public AdService Ads => Test.Host.Services.Ads;
    public GameClock Clock => Test.Host.Clock;
    public string DataFolder => Test.Host.DataFolder;

    public void Frames(int n) => Test.RunFrames(n);

    public bool Until(Func<bool> condition, double maxSeconds = 10) => Test.Host.RunUntil(condition, maxSeconds);

    /// <summary>Runs until <paramref name="scene"/> is the active scene (and has run a frame).</summary>
    public void Reach(string scene, double maxSeconds = 10)
    {
        Assert.True(Until(() => SceneName == scene, maxSeconds), $"'{scene}' never loaded; the scene is '{SceneName}'.\n{string.Join("\n", Log.Texts.TakeLast(40))}");
        Frames(1);
    }

    /// <summary>A key held for two frames, then released for two.</summary>
    public void Key(Key key) => Devices.Press(key, Frames);

    public void Pad(PadButton button) => Devices.Press(button, Frames);

    /// <summary>The left stick pushed (x right, y up) for a few frames, then let go.</summary>
    public void Stick(float x, float y) => Devices.Push(x, y, Frames);

    /// <summary>A mouse click on the middle of a widget's rectangle.</summary>
    public void Click(UiSelectable widget) => Devices.Click(widget, Frames);

    /// <summary>Every live component of a type in the scene.</summary>
    public List<T> All<T>() where T : class
    {
        var list = new List<T>();
        Scene.FindComponents(list);
        return list;
    }

    /// <summary>The focused widget's object name (the one the keys are on).</summary>
    public string FocusedName => Ui.Focused?.Object.Name ?? "(nothing)";

    /// <summary>The first live button of that name in the scene.</summary>
    public UiButton Button(string name)
    {
        var list = new List<UiButton>();
        Scene.FindComponents(list);
        return list.FirstOrDefault(b => b.Object.Name == name && b.Object.ActiveInHierarchy)
            ?? throw new Xunit.Sdk.XunitException($"No button '{name}' in '{SceneName}' (buttons: {string.Join(", ", list.Select(b => b.Object.Name))}).");
    }

    /// <summary>Keys down until <paramref name="name"/> has the focus (at most a dozen presses).</summary>
    public void FocusWithKeys(string name, Key key = Quorvath.Platform.Input.Key.Down)
    {
        for (var i = 0; i < 12 && FocusedName != name; i++) Key(key);
        Assert.Equal(name, FocusedName);
    }

    public AudioChannel? Music => GameMusicController.instanceRef?.GetComponent<AudioChannel>();

    public void Dispose()
    {
        try { Test.Dispose(); }
        finally
        {
            Log.Dispose();
            RunState.Reset();
        }
    }
}
