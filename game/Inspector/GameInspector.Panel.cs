/*
 * Turns the scene's actors into the texts, colours and rows of the inspector panel. Refresh calls
 * CollectActors to rebuild _actors, clamps _page to the new page count and then calls FillPanel,
 * which writes the header, one page of rows and the details of _selected. That order matters
 * because header and rows index _actors by _page. The texts are composed in the shared _text
 * buffer, so a finished span has to reach its control before the next Clear.
 */
using Engine;
using Engine.Mathematics;
using Engine.UI;
using VorlaSDK;
using VorlaSDK.Animation;

public partial class GameInspector
{
    private const int NameColumn = 22;
    private const int DetailWidth = 52;

    private readonly InspectorText _text = new(2048);

    /// <summary>Lists the scene's actors: the player, the other runners, invalid actors, then the rest, each group in scene order.</summary>
    private void CollectActors()
    {
        _found.Clear();
        World.FindAll(_found, includeInactive: true);
        _actors.Clear();
        // One pass per rank groups the actors without a sort and keeps scene order inside a group:
        // a crate, a rival and the player (ranks 3, 1, 0) come out as player, rival, crate. The
        // bound has to cover the ranks RankOf returns, or actors of a higher rank would drop out
        // of the list.
        for (int rank = 0; rank < 4; rank++)
        {
            for (int i = 0; i < _found.Count; i++)
            {
                Actor a = _found[i];
                if (RankOf(a) == rank && !IsHidden(a)) _actors.Add(a);
            }
        }
    }

    /// <summary>
    /// The arms are tried from the top, so an invalid runner stays with the runners instead of
    /// moving to rank 2. An actor that is invalid but inactive falls through to the rest.
    /// </summary>
    private static int RankOf(Actor a) => a switch
    {
        RunnerActor { IsPlayer: true } => 0,
        RunnerActor => 1,
        _ when !a.IsValid && a.SceneObject.ActiveInHierarchy => 2,
        _ => 3,
    };

    // Template instances and helper objects are marked on their root, helper behaviours on themselves.
    private static bool IsHidden(Component c)
    {
        if (c.HiddenFromInspector) return true;
        // Walks from the component's own object up to the root, so a mark on any ancestor hides
        // the whole branch below it.
        for (Transform? t = c.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.HiddenFromInspector) return true;
        }
        return false;
    }

    private void FillPanel(InspectorPanel panel)
    {
        FillHeader(panel);
        FillRows(panel);
        FillDetails(panel);
    }

    private void FillHeader(InspectorPanel panel)
    {
        InspectorText t = _text.Clear();
        float scale = World.Time.TimeScale;
        // _stepFrame is 0 or more while a step is pending; the header then skips this branch and
        // reports the time scale the step runs at.
        if (_paused && _stepFrame < 0)
        {
            t.Append("PAUSED  (x").Append(StepScale, 2).Append(')');
            panel.State.Color = InspectorPanel.Warn;
        }
        else if (scale <= 0f)
        {
            // Reached when the scale is zero without a pause held by the inspector.
            t.Append("TIME STOPPED");
            panel.State.Color = InspectorPanel.Warn;
        }
        else
        {
            t.Append("RUNNING  x").Append(scale, 2);
            panel.State.Color = InspectorPanel.Good;
        }
        panel.State.SetText(t.Span);

        t.Clear().Append("gizmos ").Append(GizmosShown ? "on" : "off").Append("   ").Append(_actors.Count).Append(" actors");
        if (_selected is not null) t.Append("   following ").AppendClipped(_selected.SceneObject.Name, 16);
        panel.Summary.SetText(t.Span);

        // With 10 rows to a page and 23 actors, page index 2 gives first 20 and last 23, shown as
        // "21-23 of 23   page 3/3".
        int first = _page * InspectorPanel.RowCount;
        int last = Math.Min(_actors.Count, first + InspectorPanel.RowCount);
        t.Clear();
        if (_actors.Count == 0) t.Append("no actors");
        else t.Append(first + 1).Append('-').Append(last).Append(" of ").Append(_actors.Count).Append("   page ").Append(_page + 1).Append('/').Append(PageCount);
        panel.Page.SetText(t.Span);
        // An empty list still counts as one page, so both buttons are then off.
        panel.Previous.Interactable = _page > 0;
        panel.Next.Interactable = _page < PageCount - 1;
    }

    private void FillRows(InspectorPanel panel)
    {
        int first = _page * InspectorPanel.RowCount;
        // The loop runs over the built rows while first is computed from RowCount; the two have to
        // agree, or turning a page would skip or repeat actors.
        for (int i = 0; i < panel.Rows.Length; i++)
        {
            InspectorRow row = panel.Rows[i];
            int index = first + i;
            Actor? actor = index < _actors.Count ? _actors[index] : null;
            // Set to null for unused rows too, because OnRowClicked reads this field to decide
            // whom to follow.
            row.Actor = actor;
            if (row.Object.ActiveSelf != (actor is not null)) row.Object.SetActive(actor is not null);
            if (actor is null) continue;
            FillRow(row, actor);
        }
    }

    private void FillRow(InspectorRow row, Actor actor)
    {
        bool active = actor.SceneObject.ActiveInHierarchy;
        bool selected = ReferenceEquals(actor, _selected);
        row.Background.Color = selected ? InspectorPanel.RowSelected : row.Index % 2 == 0 ? InspectorPanel.RowEven : InspectorPanel.RowOdd;
        // Inactivity is tested before validity, so an inactive actor is dimmed even when it is
        // also invalid.
        row.Name.Color = !active ? InspectorPanel.Dim : actor.IsValid ? InspectorPanel.Ink : InspectorPanel.Bad;
        // The name has to be handed over here, since the info text below clears the same buffer.
        row.Name.SetText(_text.Clear().AppendClipped(actor.SceneObject.Name, NameColumn).Span);
        row.Kind.SetText(actor.GetType().Name);

        InspectorText t = _text.Clear();
        // Inactive runners skip this branch and read "inactive" like other actors.
        if (actor is RunnerActor runner && active)
        {
            if (IsDead(runner))
            {
                t.Append("dead");
                row.Info.Color = InspectorPanel.Bad;
            }
            else
            {
                t.Append(runner.richness, 1);
                // The target is added while the richness still differs from it, as with 40 heading
                // for 55; once the two are approximately equal, one number is enough.
                if (!Maths.Approximately(runner.richness, runner.richnessTarget)) t.Append(" > ").Append(runner.richnessTarget, 1);
                // A living runner that is invalid keeps its richness text, so the colour alone
                // marks it here.
                row.Info.Color = actor.IsValid ? InspectorPanel.Ink : InspectorPanel.Bad;
            }
        }
        else if (!active)
        {
            t.Append("inactive");
            row.Info.Color = InspectorPanel.Dim;
        }
        else if (actor.IsValid)
        {
            t.Append("valid");
            row.Info.Color = InspectorPanel.Good;
        }
        else
        {
            t.Append("INVALID");
            row.Info.Color = InspectorPanel.Bad;
        }
        row.Info.SetText(t.Span);
    }

    private void FillDetails(InspectorPanel panel)
    {
        Actor? a = _selected;
        if (panel.Unfollow.SceneObject.ActiveSelf != (a is not null)) panel.Unfollow.SceneObject.SetActive(a is not null);
        InspectorText t = _text.Clear();
        if (a is null)
        {
            panel.DetailsTitle.Color = InspectorPanel.Dim;
            panel.DetailsTitle.SetText("no actor selected");
            t.Append("Click an actor in the list, or a runner in the view, to follow it with the camera. Click it again to stop.");
            panel.Details.SetText(t.Span);
            return;
        }

        panel.DetailsTitle.Color = InspectorPanel.Accent;
        // Uses the same buffer as t, which is why the details start with a fresh Clear after the
        // title is set.
        panel.DetailsTitle.SetText(_text.Clear().AppendClipped(a.SceneObject.Name, 30).Span);

        t.Clear().Append(a.GetType().Name);
        if (a.IsPlayer) t.Append("   player");
        t.Append("   engine tag ").Append(a.SceneObject.Tag).Line();
        t.Append("IsValid ").Append(YesNo(a.IsValid)).Append("   enabled ").Append(YesNo(a.ActorEnabled))
            .Append("   active ").Append(YesNo(a.SceneObject.ActiveInHierarchy)).Append("   paused ").Append(YesNo(a.IsPaused)).Line();
        AppendStatus(t, "status", a.ActorStatus, a.IsValid);
        // The valid flag matters for blank text alone, which the condition has already ruled out.
        if (!string.IsNullOrWhiteSpace(a.ActorWarning)) AppendStatus(t, "warning", a.ActorWarning, valid: false);
        AppendTags(t, a);
        AppendComponents(t, a);
        t.Append("position ").Append(a.Transform.Position, 2).Line();
        if (a is RunnerActor runner) AppendRunner(t, runner);
        // The animator was looked up once in Select, which spares a hierarchy search at each
        // refresh.
        AppendAnimator(t, _selectedAnimator);
        panel.Details.SetText(t.Span);
    }

    private static void AppendStatus(InspectorText t, string label, string? text, bool valid)
    {
        t.Append(label).Append(": ");
        if (string.IsNullOrWhiteSpace(text))
        {
            // Blank text means "ok" for a valid actor, but for an invalid one it means that no
            // reason has been recorded.
            t.Append(valid ? "ok" : "none (not validated yet)").Line();
            return;
        }
        // One issue per line, as the validation writes them.
        ReadOnlySpan<char> rest = text.AsSpan();
        bool first = true;
        while (rest.Length > 0)
        {
            // Cuts one line off the front per turn; without a further newline the rest becomes
            // empty and the loop ends. "A", a blank line and "B" give "A" beside the label and an
            // indented "B" below it.
            int end = rest.IndexOf('\n');
            ReadOnlySpan<char> line = (end < 0 ? rest : rest[..end]).Trim();
            rest = end < 0 ? default : rest[(end + 1)..];
            if (line.IsEmpty) continue;
            if (!first) t.Append("  ");
            t.Append(line).Line();
            first = false;
        }
    }

    private static void AppendTags(InspectorText t, Actor a)
    {
        t.Append("tags: ");
        List<ActorTag?>? tags = a.Tags;
        // Counts the tags written, not list positions, so skipped entries leave no stray comma and
        // a list of nothing but missing tags still reads "none".
        int shown = 0;
        if (tags is not null)
        {
            for (int i = 0; i < tags.Count; i++)
            {
                ActorTag? tag = tags[i];
                if (!tag.Exists()) continue;
                if (shown++ > 0) t.Append(", ");
                t.Append(string.IsNullOrEmpty(tag.TagName) ? tag.Name : tag.TagName);
            }
        }
        if (shown == 0) t.Append("none");
        t.Line();
    }

    private static void AppendComponents(InspectorText t, Actor a)
    {
        t.Append("gameplay components: ");
        List<GameplayComponent>? comps = a.GameplayComponents;
        int shown = 0;
        if (comps is not null)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                GameplayComponent c = comps[i];
                if (!c.Exists()) continue;
                if (shown++ > 0) t.Append(", ");
                t.Append(c.GetType().Name);
                // Takes the first line of the status, clipped to DetailWidth, so that one faulty
                // component does not flood the list.
                if (!c.IsValid) t.Append(" INVALID: ").AppendFirstLine(c.ComponentStatus, DetailWidth);
            }
        }
        if (shown == 0) t.Append("none");
        t.Line().Append("behaviours: ");
        IReadOnlyList<Component> all = a.SceneObject.Components;
        // Restarted so the second list gets its own commas and its own "none".
        shown = 0;
        for (int i = 0; i < all.Count; i++)
        {
            // The actor is itself one of its object's components; it is left out because its type
            // already opens the details.
            if (all[i] is not Behaviour b || ReferenceEquals(b, a) || b.IsDestroyed || b.HiddenFromInspector) continue;
            if (shown++ > 0) t.Append(", ");
            t.Append(b.GetType().Name);
            if (!b.Enabled) t.Append(" (off)");
        }
        if (shown == 0) t.Append("none");
        t.Line();
    }

    private static void AppendRunner(InspectorText t, RunnerActor r)
    {
        t.Append("richness ").Append(r.richness, 2).Append("   target ").Append(r.richnessTarget, 2).Append("   max ").Append(r.maxRichness, 2).Line();
        // Falls back to a search on the runner's own object when the field is unset or its target
        // is gone; without either, the dress part is omitted.
        DressChanger? dress = r.dressChanger.Exists() ? r.dressChanger : r.GetComponent<DressChanger>();
        if (dress.Exists()) t.Append("dress ").Append(RichnessUI.NameOf(dress.GetLevelState())).Append("   ");
        t.Append("speed target x").Append(r.speedTarget, 2);
        if (IsDead(r)) t.Append("   DEAD");
        t.Line();
    }

    private static void AppendAnimator(InspectorText t, FAnimator? anim)
    {
        if (!anim.Exists())
        {
            t.Append("animator: none").Line();
            return;
        }
        FAnimationState? current = anim.CurrentState;
        t.Append("animator: ");
        if (current is null)
        {
            t.Append("no state");
        }
        else
        {
            t.Append(StateName(current)).Append("   weight ").Append(current.weight, 2).Append("   ").Append(FlagName(current.flag))
                .Append("   t ").Append(current.NormalizedAnimationTime, 2);
        }
        t.Line();
        List<FAnimationState?> states = anim.states;
        int shown = 0;
        for (int i = 0; i < states.Count; i++)
        {
            FAnimationState? s = states[i];
            // States of negligible weight are left out, but the current one stays even at 0, as at
            // the start of a fade. Weights of 0.7, 0.3 and 0 with the first state current list
            // just the first two.
            if (s is null || (s.weight <= 0.001f && !ReferenceEquals(s, current))) continue;
            // The old value of shown picks the prefix, so the heading appears once, before the
            // first listed state, and not at all when none qualifies.
            t.Append(shown++ == 0 ? "  weights: " : ", ").Append(StateName(s)).Append(' ').Append(s.weight, 2);
        }
        if (shown > 0) t.Line();
        // Counts the whole list, including the null and weightless entries skipped above.
        t.Append("  ").Append(states.Count).Append(" states known").Line();
    }

    /// <summary>
    /// Prefers a non-empty clip name, then dbName, then the controller's name; the fixed word is
    /// used when all of these are missing.
    /// </summary>
    private static string StateName(FAnimationState s) =>
        s.Clip?.clip?.Name is { Length: > 0 } clip ? clip : s.dbName ?? s.Controller?.Name ?? "state";

    private static string FlagName(TransitionFlag flag) => flag switch
    {
        TransitionFlag.Done => "steady",
        TransitionFlag.RaisingWeight => "fading in",
        TransitionFlag.LoweringWeight => "fading out",
        TransitionFlag.RaisingWeightToTarget => "fading to target",
        _ => "?",
    };

    /// <summary>
    /// An existing player control decides alone; the AI control is asked when there is none, and a
    /// runner with neither counts as alive.
    /// </summary>
    private static bool IsDead(RunnerActor r) =>
        r.player_control is { } p && p.Exists() ? p.IsDead : r.ai_control is { } ai && ai.Exists() && ai.IsDead;

    private static string YesNo(bool value) => value ? "yes" : "no";
}
