/*
 * Moves a rig's playheads through time, calls the handlers of the events they pass, and samples
 * the result for drawing. Advance cuts a step into pieces at blend ends and exit times, Run plays
 * each piece, and Fire calls the handlers, finding their components through Bind. A handler may
 * call back into the rig, so Advance carries the _version it started with and gives up the rest of
 * the step once Jump has changed it. Sampling moves no time and fires no events. Ready has to
 * succeed before _rig or the parameter arrays are used.
 */
namespace Quorvath.Platform.Animation;

public sealed partial class AnimationRig
{
    /// <summary>
    /// Moves the rig on by <paramref name="seconds"/>, taking every transition that falls due inside the step at
    /// the moment it falls due, and firing each event passed on the way once.
    /// </summary>
    internal void Advance(float seconds)
    {
        // Written as a negated comparison so that NaN is turned away along with zero and negative
        // steps.
        if (!(seconds > 0) || !Ready()) return;
        var rig = _rig!;
        if (rig.States.Length == 0) return;
        var remaining = seconds * Speed;
        if (!(remaining > 0)) return;
        var version = _version;
        var taken = 0;
        while (true)
        {
            if (_inTransition)
            {
                // Both heads move by the same time, cut off at the blend's end. With 0.05 s of
                // blend left and 0.1 s to play, the first 0.05 s finishes the blend and the rest
                // plays in the new state alone.
                var step = MathF.Min(remaining, _transitionDuration - _transitionElapsed);
                if (!Run(ref _current, step, version, double.NaN)) return;
                if (!Run(ref _next, step, version, double.NaN)) return;
                _transitionElapsed += step;
                remaining -= step;
                // A hair's tolerance, so a blend of whole frames ends on its last frame despite rounding.
                if (_transitionElapsed < _transitionDuration - 1e-5f) return;
                // The new state keeps the time it gained while blending in, so it doesn't start
                // over here.
                _current = _next;
                _next = default;
                _inTransition = false;
                continue;
            }

            // Once the limit is reached, the current state simply plays out the remaining time;
            // exit times are not looked at again until the next call.
            if (taken < MaxTransitionsPerFrame)
            {
                var ready = FindReady();
                if (ready is not null)
                {
                    Begin(ready);
                    taken++;
                    continue;
                }
                // Run up to the nearest exit time ahead whose conditions hold, then look again: events on the way
                // may have changed the parameters.
                var rate = Rate(rig.States[_current.State]);
                // At rate 0 no exit time can be reached, and the division below would have no
                // meaning.
                if (rate > 0)
                {
                    var due = NearestExitTime(rig.AnyTransitions, double.MaxValue);
                    due = NearestExitTime(rig.States[_current.State].Out, due);
                    if (due < double.MaxValue)
                    {
                        // Normalized distance over rate gives seconds: from 0.5 to an exit at 0.9
                        // in a 2 s state at speed 1 (rate 0.5) is 0.8 s.
                        var secs = (float)((due - _current.Time) / rate);
                        if (secs <= remaining)
                        {
                            // Passing due puts the head exactly on the exit time, so rounding in
                            // secs can't leave it just short when FindReady tests it next.
                            if (!Run(ref _current, secs, version, due)) return;
                            remaining = MathF.Max(0, remaining - secs);
                            continue;
                        }
                    }
                }
            }
            Run(ref _current, remaining, version, double.NaN);
            return;
        }
    }

    /// <summary>
    /// Plays per second, since times are normalized: a 2 s state at speed 1 gives 0.5. A negative
    /// speed parameter counts as 0 and holds the state still.
    /// </summary>
    private double Rate(CState s)
    {
        var speed = s.Speed;
        if (s.SpeedParameter >= 0) speed *= MathF.Max(0, _floats[s.SpeedParameter]);
        return speed / s.Length;
    }

    /// <summary>
    /// The first match wins, so transitions from any state go before the current state's own, and
    /// array order decides within each group.
    /// </summary>
    private CTransition? FindReady()
    {
        var rig = _rig!;
        foreach (var t in rig.AnyTransitions)
            if (IsReady(t)) return t;
        foreach (var t in rig.States[_current.State].Out)
            if (IsReady(t)) return t;
        return null;
    }

    /// <summary>
    /// The time compared is not wrapped per loop. An exit time of 0.9 stays passed on later plays,
    /// and 2.5 means halfway through a looping state's third play.
    /// </summary>
    private bool IsReady(CTransition t) =>
        (t.MayReenter || t.To != _current.State)
        && (!t.HasExitTime || _current.Time >= t.ExitTime)
        && ConditionsHold(t);

    private double NearestExitTime(CTransition[] transitions, double best)
    {
        foreach (var t in transitions)
        {
            // Exit times already reached are FindReady's business; counting them here would give a
            // run of no length.
            if (!t.HasExitTime || t.ExitTime <= _current.Time || t.ExitTime >= best) continue;
            if ((t.MayReenter || t.To != _current.State) && ConditionsHold(t)) best = t.ExitTime;
        }
        return best;
    }

    /// <summary>
    /// No conditions means true. Triggers are only read here, so testing a transition that isn't
    /// taken leaves them set; Begin clears them.
    /// </summary>
    private bool ConditionsHold(CTransition t)
    {
        foreach (var c in t.Conditions)
        {
            var holds = c.Kind switch
            {
                RigParameterKind.Trigger => _bools[c.Parameter],
                RigParameterKind.Bool => _bools[c.Parameter] == (c.Op == RigConditionOp.True),
                RigParameterKind.Int => Compare(_ints[c.Parameter], c.Op, c.Value),
                _ => Compare(_floats[c.Parameter], c.Op, c.Value),
            };
            if (!holds) return false;
        }
        return true;
    }

    private static bool Compare(float value, RigConditionOp op, float against) => op switch
    {
        RigConditionOp.Greater => value > against,
        RigConditionOp.Less => value < against,
        RigConditionOp.Equal => value == against,
        RigConditionOp.NotEqual => value != against,
        _ => false,
    };

    private void Begin(CTransition t)
    {
        // Only this transition's own triggers are used up; others stay set for a later state.
        foreach (var p in t.Triggers) _bools[p] = false;
        var head = new Playhead { State = t.To, Time = 0, FromStart = true };
        if (t.Duration > 0)
        {
            _next = head;
            _inTransition = true;
            _transitionElapsed = 0;
            _transitionDuration = t.Duration;
        }
        else
        {
            // With no duration there is no blend, and the loop in Advance can take another
            // transition from the new state at once.
            _current = head;
        }
    }

    /// <summary>
    /// Plays one state on by <paramref name="secs"/> (or exactly to <paramref name="end"/>) and fires the events
    /// passed. False when a handler replayed, rebound or switched off the rig, which ends this frame's advance.
    /// </summary>
    private bool Run(ref Playhead head, float secs, int version, double end)
    {
        var s = _rig!.States[head.State];
        var from = head.Time;
        var to = double.IsNaN(end) ? from + secs * Rate(s) : end;
        // The start point counts only on a state's first run. An event at 0.5 fires in the step
        // from 0.2 to 0.5 and is skipped in the step from 0.5 to 0.8.
        var closed = head.FromStart;
        // The head is moved before events fire, so handlers see the new time and a Play called by
        // one is not overwritten afterwards.
        head.Time = to;
        head.FromStart = false;
        var events = s.Events;
        if (events.Length == 0 || to < from) return true;
        if (!s.Loop)
        {
            foreach (var e in events)
            {
                // Stopping here relies on the events being sorted by At.
                if (e.At > to) break;
                if (e.At < from || e.At == from && !closed) continue;
                if (!Fire(e, version)) return false;
            }
            return true;
        }
        // A loop passes each event once per play; a long step can span several plays.
        for (var k = Math.Floor(from); k <= to; k++)
        {
            // From 0.9 to 2.1, an event at 0 fires at 1.0 and 2.0, and one at 0.5 fires at 1.5
            // only.
            foreach (var e in events)
            {
                var at = k + e.At;
                if (at > to) break;
                if (at < from || at == from && !closed) continue;
                if (!Fire(e, version)) return false;
            }
        }
        return true;
    }

    // ---- events -----------------------------------------------------------------------------------------

    private struct HandlerBinding
    {
        /// <summary>
        /// Null until first bound; an empty array means the search was made and found nobody. Calls
        /// runs parallel to it.
        /// </summary>
        public Component[]? Targets;
        public RigHandlerCall[]? Calls;
        public int ComponentCount;
    }

    private bool Fire(CEvent e, int version)
    {
        ref var b = ref _bindings[e.Handler];
        if (b.Targets is null || IsStale(in b)) Bind(ref b, e);
        var targets = b.Targets!;
        if (targets.Length == 0)
        {
            var rig = _rig!;
            // The set belongs to the compiled rig, so a missing handler is logged once and not on
            // each pass.
            if (rig.ReportedHandlers.Add(e.Handler))
                Log.Error($"Rig '{rig.DisplayName}' on '{Where}': no component has a handler '{e.Name}' for its animation event.");
            return true;
        }
        var calls = b.Calls!;
        for (var i = 0; i < targets.Length; i++)
        {
            var c = targets[i];
            // Disabled components stay bound and are checked at each call, so enabling one needs
            // no new binding. An earlier handler in this loop may also have removed this one.
            if (c.Removed || !c.Enabled) continue;
            try { calls[i].Invoke(c, e); }
            catch (Exception ex)
            {
                if (Object.Host is { } host) host.ReportFault(c, "animation event " + e.Name, ex);
                else Log.Error($"{c}: animation event {e.Name}: {ex.GetType().Name}: {ex.Message}");
            }
            // Checked after each call, even one that threw: components further on don't get an
            // event from a playback that has ended.
            if (_version != version || !Activated) return false;
        }
        return true;
    }

    private bool IsStale(in HandlerBinding b)
    {
        // A changed count shows additions and removals; the loop below catches a bound component
        // that was removed while another took its place in the count.
        if (b.ComponentCount != Object.ComponentList.Count) return true;
        foreach (var c in b.Targets!)
            if (c.Removed) return true;
        return false;
    }

    private void Bind(ref HandlerBinding b, CEvent e)
    {
        var list = Object.ComponentList;
        List<Component>? targets = null;
        List<RigHandlerCall>? calls = null;
        foreach (var c in list)
        {
            if (c.Removed) continue;
            var call = RigEventBinder.For(c.GetType(), e.Name, e.Argument);
            if (call is null) continue;
            (targets ??= new()).Add(c);
            (calls ??= new()).Add(call);
        }
        b.Targets = targets?.ToArray() ?? [];
        b.Calls = calls?.ToArray() ?? [];
        b.ComponentCount = list.Count;
    }

    // ---- poses and UI curves (renderer and UI only) -------------------------------------------------------

    /// <summary>The pose at this frame: the current state's clip, blended into the next state's during a transition.</summary>
    public void SamplePose(Pose into)
    {
        // Rest comes first because a state without a clip writes nothing, and so shows or blends
        // as the rest pose.
        into.SetRest();
        if (!Ready() || _rig!.States.Length == 0) return;
        SampleHead(in _current, into);
        if (!_inTransition) return;
        var other = _scratch ??= new Pose();
        other.SetRest();
        SampleHead(in _next, other);
        Pose.Blend(into, other, TransitionProgress, into);
    }

    /// <summary>Scale, alpha and offset of a UI element driven by this rig, blended like the pose.</summary>
    public UiCurves SampleUi()
    {
        if (!Ready() || _rig!.States.Length == 0) return UiCurves.Identity;
        var a = SampleUiHead(in _current);
        return _inTransition ? UiCurves.Lerp(a, SampleUiHead(in _next), TransitionProgress) : a;
    }

    private void SampleHead(in Playhead head, Pose into)
    {
        var s = _rig!.States[head.State];
        if (s.Clip is { } clip) PoseSampler.SamplePose(clip, Phase(s, head.Time), into);
    }

    private UiCurves SampleUiHead(in Playhead head)
    {
        var s = _rig!.States[head.State];
        return s.Clip is { } clip ? PoseSampler.SampleUi(clip, Phase(s, head.Time)) : UiCurves.Identity;
    }

    /// <summary>Where in its clip a state is: looping states wrap, others hold their last frame.</summary>
    private static float Phase(CState s, double time)
    {
        // A finished state's time keeps counting past 1, so it is clamped for sampling only.
        if (!s.Loop) return (float)Math.Clamp(time, 0, 1);
        // Time 2.25 gives 0.25, and exactly 1 gives 0, the clip's start. Subtracting in double
        // keeps the fraction precise after many loops.
        var f = time - Math.Floor(time);
        return (float)f;
    }
}
