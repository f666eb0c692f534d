using System.Numerics;
using Quorvath.Desktop.Window;
using Quorvath.Platform;
using Raylib_cs;

namespace Quorvath.Desktop.Rendering;

/// <summary>
/// Draws the active scene: the 3D passes into an off-screen target of the chosen render height (its width
/// follows the window's shape; straight onto the window when that is its size), that target scaled onto the
/// window, then the 2D passes at window resolution.
/// A pass that throws is handled as the engine handles a failing component (<see cref="FaultPolicy"/>): logged
/// once in full, then counted, and switched off when it keeps failing, so one broken pass does not take the game down.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private readonly RaylibDisplay _display;
    private readonly RenderResources _resources;
    private readonly List<IRenderPass> _passes;
    private readonly RenderFrame _frame;
    private RenderTexture2D _target;
    private bool _hasTarget;
    private readonly FaultPolicy _faults = new();
    private long _drawn;

    public SceneRenderer(RaylibDisplay display, IEnumerable<IRenderPass>? passes = null)
    {
        _display = display;
        _resources = new RenderResources();
        _frame = new RenderFrame(_resources);
        // A stable sort: passes of one Order keep their registration order.
        _passes = (passes ?? RenderPasses.CreateAll()).Select((p, i) => (p, i)).OrderBy(t => t.p.Order).ThenBy(t => t.i).Select(t => t.p).ToList();
        foreach (var pass in _passes.ToArray())
        {
            try { pass.Load(_resources); }
            catch (Exception e)
            {
                // A pass that could not load has nothing to draw with: it is off at once.
                Log.Error($"Render pass {pass.Name} could not load and is switched off: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
                Remove(pass);
            }
        }
        _display.UseTextMeasurer(_resources.TextMeasurer);
        Log.Info($"Renderer: font {_resources.Font.Source}; passes {string.Join(", ", _passes.Select(p => p.Name))}.");
    }

    public IReadOnlyList<IRenderPass> Passes => _passes;

    /// <summary>What the last drawn frame sent to the GPU.</summary>
    public RenderStats Stats => _resources.Stats;

    /// <summary>Draws one frame; with <paramref name="screenshot"/> also writes the finished picture there as a PNG.</summary>
    /// <returns>False when the screenshot could not be written.</returns>
    public bool Draw(SceneHost scene, string? screenshot = null)
    {
        _drawn++;
        var screenW = Raylib.GetScreenWidth();
        var screenH = Raylib.GetScreenHeight();
        if (screenW <= 0 || screenH <= 0)
        {
            // Minimised: keep the event loop turning, draw nothing.
            Raylib.BeginDrawing();
            Raylib.EndDrawing();
            return screenshot is null;
        }
        var targetH = Math.Clamp(_display.RenderHeight ?? screenH, 120, 4320);
        var targetW = Math.Max(1, (int)MathF.Round(targetH * (float)screenW / screenH));
        _frame.Prepare(scene, targetW, targetH, screenW, screenH, _display.QualityLevel);
        _resources.Stats.Reset();

        // At the window's own size the scene is drawn straight onto it: a target laid over the window one to
        // one would only cost a full-screen copy.
        var direct = targetW == screenW && targetH == screenH;
        if (direct)
        {
            ReleaseTarget();
            Raylib.BeginDrawing();
            Draw3D();
        }
        else
        {
            EnsureTarget(targetW, targetH);
            Raylib.BeginTextureMode(_target);
            Draw3D();
            Raylib.EndTextureMode();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            // Render textures are stored bottom-up: a negative source height flips the picture the right way up.
            Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, targetW, -targetH), new Rectangle(0, 0, screenW, screenH),
                Vector2.Zero, 0, Raylib_cs.Color.White);
        }
        for (var i = 0; i < _passes.Count; i++)
        {
            var pass = _passes[i];
            try { pass.Draw2D(_frame); }
            catch (Exception e) { if (Failed(pass, nameof(IRenderPass.Draw2D), e)) i--; }
        }
        var saved = screenshot is null || Screenshot.Save(screenshot);
        Raylib.EndDrawing();
        return saved;
    }

    private void Draw3D()
    {
        Raylib.ClearBackground(_frame.Camera.Background.ToRaylib());
        Rlgl.SetClipPlanes(_frame.Camera.Near, _frame.Camera.Far);
        Raylib.BeginMode3D(_frame.RaylibCamera);
        _resources.Lit.BeginFrame(_frame.Light, _frame.Camera);
        _resources.Draws.Begin(_frame.Camera, _frame.TargetWidth, _frame.TargetHeight, _frame.Quality);
        var flushed = false;
        for (var i = 0; i < _passes.Count; i++)
        {
            var pass = _passes[i];
            // The opaque world is all queued by the effects' turn: draw it before them, so they blend over it.
            if (!flushed && pass.Order >= RenderOrder.Effects) flushed = FlushOpaque();
            try { pass.Draw3D(_frame); }
            catch (Exception e) { if (Failed(pass, nameof(IRenderPass.Draw3D), e)) i--; }
        }
        if (!flushed) FlushOpaque();
        Raylib.EndMode3D();
    }

    private bool FlushOpaque()
    {
        // The world cannot be switched off like a pass: a failing flush is recorded and the frame goes on.
        try { _resources.Draws.Flush(); }
        catch (Exception e)
        {
            Rlgl.DisableVertexArray();
            Raylib.EndShaderMode();
            _faults.Record(_resources.Draws, new EngineFault("render pass", "lit pieces", nameof(DrawList.Flush), e), _drawn, canSwitchOff: false);
        }
        return true;
    }

    private void EnsureTarget(int width, int height)
    {
        if (_hasTarget && _target.Texture.Width == width && _target.Texture.Height == height) return;
        ReleaseTarget();
        _target = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        _hasTarget = true;
    }

    private void ReleaseTarget()
    {
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        _hasTarget = false;
    }

    /// <summary>Records a pass's fault; true when it kept failing and was switched off.</summary>
    private bool Failed(IRenderPass pass, string stage, Exception e)
    {
        // A pass that threw half-way may have left a mode on that the next pass would draw through.
        Raylib.EndScissorMode();
        Raylib.EndBlendMode();
        Raylib.EndShaderMode();
        if (!_faults.Record(pass, new EngineFault("render pass", pass.Name, stage, e), _drawn)) return false;
        Remove(pass);
        return true;
    }

    private void Remove(IRenderPass pass)
    {
        _passes.Remove(pass);
        try { pass.Dispose(); } catch (Exception) { /* already reported the pass as broken */ }
    }

    public void Dispose()
    {
        _faults.Report();
        _display.UseTextMeasurer(null);
        foreach (var pass in _passes) pass.Dispose();
        _passes.Clear();
        ReleaseTarget();
        _resources.Dispose();
    }
}
