using System.Numerics;

namespace Quorvath.Platform.UI;

public enum UiCanvasMode
{
    /// <summary>Drawn over the scene, scaled with the window.</summary>
    Screen,
    /// <summary>A flat panel in the world (a fighter's hub): canvas units map through the object's node.</summary>
    World,
}

/// <summary>
/// The root of a UI tree. A screen canvas is laid out at a reference size and scaled with the window so a
/// layout holds from 480 to 1080 lines; a world canvas is a panel of <see cref="ReferenceSize"/> canvas units
/// centred on its node (its node's scale turns canvas units into world units; 0.01 makes 100 units a metre).
/// </summary>
/// <remarks>
/// Screen canvases use the window's size in pixels (not the render resolution): the UI is drawn at the
/// window's resolution over the scaled scene, so text stays sharp and pointer positions need no mapping.
/// A canvas inside another canvas is its own root.
/// </remarks>
[SingleOnObject]
public sealed class UiCanvas : Component, IContentValidated
{
    public UiCanvasMode Mode = UiCanvasMode.Screen;
    /// <summary>Screen: the window size the layout is authored for. World: the panel's size in canvas units.</summary>
    public Vector2 ReferenceSize = new(1280, 720);
    /// <summary>Screen: 0 scales with the window's width, 1 with its height, values between blend the two.</summary>
    public float MatchHeight = 1f;
    /// <summary>Higher canvases draw on top and get the pointer first.</summary>
    public int SortingOrder;
    /// <summary>While active, canvases below it get no pointer or focus (pause and confirm windows).</summary>
    public bool Modal;
    /// <summary>Its selectables take part in keyboard and gamepad focus. A HUD sets false so fight buttons never take focus.</summary>
    public bool Navigation = true;
    /// <summary>Widget that gets focus when keys or pad first move on this canvas.</summary>
    public UiSelectable? FirstFocus;
    /// <summary>Focus goes to <see cref="FirstFocus"/> (or the first widget) as soon as this is the top canvas with nothing focused, so a menu always shows where the keys are.</summary>
    public bool FocusOnOpen;
    /// <summary>Called when "Cancel" is pressed while this is the top canvas that has a cancel handler.</summary>
    public UiHandler? OnCancel;
    /// <summary>World: drawn turned to the camera whatever the node's rotation.</summary>
    public bool FaceCamera;
    /// <summary>
    /// World: the fewest window pixels a canvas unit is drawn with (in a window up to 720 lines high; in
    /// proportion in a taller one), so the panel stays readable however far away its point is. 0: no minimum.
    /// </summary>
    public float MinPixelScale;
    /// <summary>World: kept inside the window and moved, as little as it takes, off the screen panels that keep clear and off earlier world panels.</summary>
    public bool AvoidScreenPanels;

    /// <summary>World: where the last layout put it on the window (what the renderer draws).</summary>
    public UiScreenPlacement Placement { get; internal set; }

    /// <summary>Window pixels per canvas unit from the last layout (screen canvases).</summary>
    public float PixelScale { get; internal set; } = 1f;

    /// <summary>The canvas's rectangle in canvas units from the last layout.</summary>
    public UiBox Bounds { get; internal set; }

    /// <summary>Window height in pixels at the last layout.</summary>
    internal float ScreenHeight;
    internal int Order; // registration order, keeps equal sorting orders stable
    internal readonly List<UiElement> ElementList = new();

    /// <summary>What to draw, parents before children, from the last layout.</summary>
    public ReadOnlySpan<UiElement> Elements => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(ElementList);

    public bool IsScreen => Mode == UiCanvasMode.Screen;

    /// <summary>Window pixels (origin top left) to canvas units (origin bottom left).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => new(screen.X / PixelScale, (ScreenHeight - screen.Y) / PixelScale);

    public Vector2 CanvasToScreen(Vector2 canvas) => new(canvas.X * PixelScale, ScreenHeight - canvas.Y * PixelScale);

    /// <summary>Canvas units to world space, for world canvases (the renderer draws them this way).</summary>
    public Vector3 CanvasToWorld(Vector2 canvas) => Node.TransformPoint(new Vector3(canvas, 0));

    /// <summary>The canvas a UI object belongs to: the nearest ancestor (or itself) with a canvas.</summary>
    public static UiCanvas? Owning(SceneObject o)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (p.GetComponent<UiCanvas>() is { } c) return c;
        return null;
    }

    // A rect that has not been laid out yet (spawned this frame) asks for its parent's last rectangle.
    internal UiBox ParentRectFor(UiRect rect)
    {
        for (var p = rect.Object.Parent; p is not null; p = p.Parent)
        {
            if (p == Object) return Bounds;
            if (p.GetComponent<UiRect>() is { IsLaidOut: true } r) return r.Rect;
        }
        return Bounds;
    }

    protected override void OnActivate() => Host.GetSystem<UiToolkit>().AddCanvas(this);

    protected override void OnDeactivate()
    {
        ElementList.Clear();
        Object.Host?.FindSystem<UiToolkit>()?.RemoveCanvas(this);
    }

    public IEnumerable<string> ValidateContent()
    {
        if (ReferenceSize.X <= 0 || ReferenceSize.Y <= 0) yield return "ReferenceSize: must be positive";
        if (!(MinPixelScale >= 0)) yield return "MinPixelScale: cannot be negative";
        if (OnCancel is not null)
            foreach (var p in OnCancel.Check(this, nameof(OnCancel), UiValueKind.None)) yield return p;
    }
}
