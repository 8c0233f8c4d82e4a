using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Physics;

namespace App;

/// <summary>
/// The smart bot's steering: a look-ahead over a grid in the runner's own frame (lanes of
/// <see cref="CellWidth"/> across, slices of the distance covered in <see cref="SliceSeconds"/>
/// ahead). Each cell gets a worth: the pickups the runner's footprint would take there, a fatal
/// cost where there is no ground (outside a jump's flight) or a deadly volume, a heavy cost at
/// walls, a small bonus at trampolines (the way over a gap) and at the end point (where the plan
/// ends), and a small cost near edges. Moving hazards cost where they will be when the runner gets
/// there, and wind shifts the lanes a step can reach. A
/// backward pass finds the best path that changes lane no faster than <see cref="MaxSideSpeed"/>;
/// the bot steers toward its first step and plans again next frame. Allocates nothing.
/// </summary>
public sealed class BotPlanner
{
    public const int Cells = 49;
    public const float CellWidth = 0.25f;
    public const int Slices = 40;
    public const float SliceSeconds = 0.05f;
    public const float MinSliceLength = 0.5f;
    public const float MaxSliceLength = 3f;

    /// <summary>Fastest sideways speed the bot asks for, in metres per second.</summary>
    public const float MaxSideSpeed = 10f;

    /// <summary>
    /// Sideways speed the plan assumes: well below <see cref="MaxSideSpeed"/>, so the runner can
    /// keep to the plan although a drag takes effect only with the next physics step.
    /// </summary>
    public const float PlanSideSpeed = 6f;

    /// <summary>How far ahead on the planned path the bot aims, in seconds.</summary>
    public const float LeadSeconds = 0.15f;

    /// <summary>Forward speed assumed while the runner stands or is held back.</summary>
    public const float MinForwardSpeed = 2f;

    public const float Fatal = -1000f;
    public const float WallCost = -500f;
    public const float PadValue = 2f;

    /// <summary>Worth of reaching the end point; the plan ends there, so the track beyond it does not count.</summary>
    public const float GoalValue = 5f;
    public const float EdgeCost = 1f;
    /// <summary>
    /// Cost of a lane change in the first slice; it grows to twice that at the far end of the
    /// plan, so the runner moves early rather than at the last moment.
    /// </summary>
    public const float MoveCost = 0.02f;

    /// <summary>Extra clearance kept from bad pickups.</summary>
    public const float BadMargin = 0.2f;

    /// <summary>Seconds either side of the planned moment a moving hazard is kept clear of (the plan's timing is not exact).</summary>
    public const float HazardSlackSeconds = 0.15f;

    /// <summary>How deep the footprint must reach into a good pickup to count on taking it (a graze may miss).</summary>
    public const float GoodInset = 0.35f;

    /// <summary>Ground edges the runner's centre keeps off (strictly) and prefers to keep off.</summary>
    public const float EdgeInset = 0.15f;
    public const float SafeInset = 0.6f;

    /// <summary>Highest step up onto ground and lowest step down, in metres, while on the ground.</summary>
    public const float StepUp = 0.6f;
    public const float StepDown = 3f;

    private const int Centre = Cells / 2;

    private readonly float[] _cost = new float[Slices * Cells];
    private readonly bool[] _stop = new bool[Slices * Cells];
    private readonly float[] _value = new float[Slices * Cells];
    private readonly sbyte[] _step = new sbyte[Slices * Cells];
    // Lanes the wind carries the runner in one slice from each cell (positive: right).
    private readonly float[] _drift = new float[Slices * Cells];
    private bool _anyDrift;
    private readonly bool[] _ground = new bool[Cells];
    private readonly bool[] _safe = new bool[Cells];
    private readonly List<Bounds> _nearGrounds = new(64);
    private readonly List<Bounds> _nearWalls = new(64);
    private readonly List<Bounds> _nearDeadly = new(16);
    private readonly List<Bounds> _nearGoals = new(4);
    private readonly List<Bounds> _nearPads = new(16);

    private bool _wasJumping;
    private double _takeoff;
    private float _flight;

    /// <summary>Metres between slices in the last plan.</summary>
    public float SliceLength { get; private set; }

    /// <summary>Worth of the best path found by the last plan.</summary>
    public float BestValue { get; private set; }

    /// <summary>Lanes the last plan moves by in its first slice (negative: left).</summary>
    public int FirstStep { get; private set; }

    /// <summary>Forgets the jump being tracked (a new level).</summary>
    public void Reset()
    {
        _wasJumping = false;
        _flight = 0f;
    }

    /// <summary>The sideways speed to ask for now, in metres per second along the runner's right axis.</summary>
    public float Plan(BotView view, double now)
    {
        PlayerControl? player = view.Player;
        if (!player.Exists() || player.isDead || player.isMovingAlongPoints) return 0f;

        Transform t = player.Transform;
        Vector3 pos = t.Position;
        Vector3 fwd = Flat(t.Forward, Vector3.UnitZ);
        Vector3 right = Flat(t.Right, Vector3.UnitX);

        float halfWidth = 0.4f, feet = pos.Y - 0.5f, height = 1f;
        if (view.PlayerCollider.Exists())
        {
            Bounds b = view.PlayerCollider.Bounds;
            halfWidth = MathF.Max(b.Extents.X, b.Extents.Z);
            feet = b.Min.Y;
            height = b.Size.Y;
        }

        float forwardSpeed = MinForwardSpeed;
        if (view.Body.Exists() && !view.Body.IsKinematic) forwardSpeed = MathF.Max(Vector3.Dot(view.Body.Velocity, fwd), MinForwardSpeed);
        float dz = Math.Clamp(forwardSpeed * SliceSeconds, MinSliceLength, MaxSliceLength);
        float sliceTime = dz / forwardSpeed;
        int reach = Math.Clamp((int)(PlanSideSpeed * sliceTime / CellWidth), 1, 8);
        SliceLength = dz;

        // A jump from a pad flies over what lies below it, so ground is not needed until the landing.
        bool jumping = player.isJumping;
        if (jumping && !_wasJumping)
        {
            _takeoff = now;
            _flight = BotView.FlightSeconds(player.jumpDesc);
        }
        _wasJumping = jumping;
        bool airborne = jumping || !player.isGrounded;
        if (!airborne) _flight = 0f;
        float flightLeft = airborne ? MathF.Max(0f, _flight - (float)(now - _takeoff)) : 0f;
        float freeDistance = flightLeft > 0f ? flightLeft * forwardSpeed * 1.15f + 0.5f : 0f;

        FillCells(view, pos, fwd, right, dz, halfWidth, feet, height, airborne, freeDistance);
        AddPickups(view, pos, fwd, right, dz, halfWidth, feet, height);
        AddHazards(view, pos, fwd, right, dz, sliceTime, halfWidth, feet, height);
        FillDrift(view, pos, fwd, right, dz, sliceTime, airborne);
        Solve(reach);

        FirstStep = _step[Centre];
        BestValue = _value[Centre];

        // Aim at where the best path will be a moment from now.
        int lead = Math.Clamp((int)MathF.Ceiling(LeadSeconds / sliceTime), 1, Slices - 1);
        int lane = Centre;
        for (int s = 0; s < lead; s++) lane += _step[s * Cells + lane];
        float speed = (lane - Centre) * CellWidth / (lead * sliceTime);
        // The wind does part of the moving (or works against it): ask only for the rest.
        if (_anyDrift && !airborne) speed -= Vector3.Dot(view.WindAt(pos), right);
        return Math.Clamp(speed, -MaxSideSpeed, MaxSideSpeed);
    }

    private void FillCells(BotView view, Vector3 pos, Vector3 fwd, Vector3 right, float dz, float halfWidth, float feet, float height, bool airborne, float freeDistance)
    {
        // Only what lies near the planned stretch, and at the runner's height, takes part.
        float horizon = dz * Slices;
        float across = Centre * CellWidth + halfWidth + 1f;
        Vector3 a = pos - right * across, b = pos + right * across, c = a + fwd * horizon, d = b + fwd * horizon;
        var area = Bounds.FromMinMax(Vector3.Min(Vector3.Min(a, b), Vector3.Min(c, d)), Vector3.Max(Vector3.Max(a, b), Vector3.Max(c, d)));
        float groundFloor = airborne ? feet - 50f : feet - StepDown;
        Near(view.Grounds, _nearGrounds, area, groundFloor, feet + StepUp, top: true);
        Near(view.Walls, _nearWalls, area, feet + 0.25f, feet + height, top: false);
        Near(view.Deadly, _nearDeadly, area, feet - 0.5f, feet + height, top: false);
        Near(view.Goals, _nearGoals, area, float.NegativeInfinity, float.PositiveInfinity, top: false);
        _nearPads.Clear();
        if (!airborne)
        {
            List<BotPad> pads = view.Pads;
            for (int i = 0; i < pads.Count; i++)
            {
                Bounds p = pads[i].Area;
                if (p.Max.Y >= feet - 0.5f && p.Min.Y <= feet + height && OverlapsXZ(p, area)) _nearPads.Add(p);
            }
        }
        bool lateralIsX = MathF.Abs(right.X) >= MathF.Abs(right.Z);

        for (int s = 0; s < Slices; s++)
        {
            Vector3 q = pos + fwd * (s * dz);
            int row = s * Cells;
            bool free = s * dz < freeDistance;
            Array.Fill(_ground, free);
            Array.Fill(_safe, free);
            if (!free)
            {
                for (int i = 0; i < _nearGrounds.Count; i++)
                {
                    Bounds g = _nearGrounds[i];
                    Mark(_ground, q, right, g, lateralIsX ? -EdgeInset : 0f, lateralIsX ? 0f : -EdgeInset);
                    Mark(_safe, q, right, g, lateralIsX ? -SafeInset : 0f, lateralIsX ? 0f : -SafeInset);
                }
            }
            for (int x = 0; x < Cells; x++)
            {
                bool ground = _ground[x];
                _cost[row + x] = ground ? (_safe[x] ? 0f : -EdgeCost) : Fatal;
                _stop[row + x] = !ground;
            }
            for (int i = 0; i < _nearWalls.Count; i++)
            {
                if (Span(q, right, _nearWalls[i], halfWidth, halfWidth, out int x0, out int x1)) SetStop(row, x0, x1, WallCost);
            }
            for (int i = 0; i < _nearDeadly.Count; i++)
            {
                if (Span(q, right, _nearDeadly[i], 0f, 0f, out int x0, out int x1)) SetStop(row, x0, x1, Fatal);
            }
            for (int i = 0; i < _nearGoals.Count; i++)
            {
                if (Span(q, right, _nearGoals[i], halfWidth * 0.5f, halfWidth * 0.5f, out int x0, out int x1)) Reach(row, x0, x1, GoalValue);
            }
            if (s == 0) continue;
            for (int i = 0; i < _nearPads.Count; i++)
            {
                if (Span(q, right, _nearPads[i], halfWidth * 0.5f, halfWidth * 0.5f, out int x0, out int x1)) Reach(row, x0, x1, PadValue);
            }
        }
    }

    // Bounds of `all` inside `area` (on the ground plane) whose top (or vertical span) meets [low, high].
    private static void Near(List<Bounds> all, List<Bounds> near, in Bounds area, float low, float high, bool top)
    {
        near.Clear();
        for (int i = 0; i < all.Count; i++)
        {
            Bounds b = all[i];
            bool level = top ? b.Max.Y >= low && b.Max.Y <= high : b.Max.Y > low && b.Min.Y < high;
            if (level && OverlapsXZ(b, area)) near.Add(b);
        }
    }

    // A cell where the plan ends well: the end point, or a trampoline that takes the runner on.
    private void Reach(int row, int x0, int x1, float value)
    {
        for (int x = x0; x <= x1; x++)
        {
            int at = row + x;
            if (_stop[at]) continue;
            _cost[at] += value;
            _stop[at] = true;
        }
    }

    private void AddPickups(BotView view, Vector3 pos, Vector3 fwd, Vector3 right, float dz, float halfWidth, float feet, float height)
    {
        List<BotPickup> pickups = view.Pickups;
        for (int i = 0; i < pickups.Count; i++)
        {
            BotPickup pickup = pickups[i];
            Pickable p = pickup.Pickable;
            if (!p.Exists() || p.picked || !p.SceneObject.ActiveInHierarchy) continue;
            float value = view.ValueNow(pickup, Fatal);
            if (value == 0f) continue;

            Bounds b = BotView.BoundsOf(pickup);
            if (pickup.Walks && value < 0f)
            {
                // A bad walker is avoided wherever its walk may take it.
                Vector3 offset = b.Center - p.Transform.Position;
                var swept = new Bounds(pickup.WalkStart + offset, b.Size);
                swept.Encapsulate(new Bounds(pickup.WalkEnd + offset, b.Size));
                swept.Encapsulate(b);
                b = swept;
            }
            if (b.Max.Y < feet - 0.3f || b.Min.Y > feet + height + 0.3f) continue;

            Vector3 d = b.Center - pos;
            Vector3 e = b.Extents;
            float lz = Vector3.Dot(d, fwd), lx = Vector3.Dot(d, right);
            float hz = MathF.Abs(fwd.X) * e.X + MathF.Abs(fwd.Z) * e.Z;
            float hx = MathF.Abs(right.X) * e.X + MathF.Abs(right.Z) * e.Z;
            if (lz + hz + halfWidth < 0f) continue;

            int s0, s1;
            float reachX;
            if (value > 0f)
            {
                // A good pickup counts once, in the slice of its centre, where the footprint surely overlaps it.
                s0 = s1 = (int)MathF.Round(lz / dz);
                reachX = hx + halfWidth - GoodInset;
            }
            else
            {
                s0 = (int)MathF.Floor((lz - hz - halfWidth) / dz);
                s1 = (int)MathF.Ceiling((lz + hz + halfWidth) / dz);
                reachX = hx + halfWidth + BadMargin;
            }
            s0 = Math.Max(s0, 1);
            s1 = Math.Min(s1, Slices - 1);
            if (s0 > s1 || reachX <= 0f) continue;
            int x0 = Math.Max(0, (int)MathF.Ceiling((lx - reachX) / CellWidth - 1e-4f) + Centre);
            int x1 = Math.Min(Cells - 1, (int)MathF.Floor((lx + reachX) / CellWidth + 1e-4f) + Centre);
            for (int s = s0; s <= s1; s++)
            {
                int row = s * Cells;
                for (int x = x0; x <= x1; x++) _cost[row + x] += value;
            }
        }
    }

    // A moving hazard costs in the slices and lanes where it will be when the runner reaches them.
    private void AddHazards(BotView view, Vector3 pos, Vector3 fwd, Vector3 right, float dz, float sliceTime, float halfWidth, float feet, float height)
    {
        List<BotHazard> hazards = view.Hazards;
        RunnerActor? runner = view.Runner;
        float target = runner.Exists() ? runner.richnessTarget : 1f;
        for (int i = 0; i < hazards.Count; i++)
        {
            BotHazard h = hazards[i];
            if (!h.Hazard.Exists()) continue;
            float value = -(BotView.BadPickupBase + BotView.RichnessLossValue * -h.Richness);
            if (target + h.Richness <= 0f) value += Fatal;
            Vector3 e = h.Size * 0.5f;
            Vector3 now = h.Hazard.Transform.Position + h.Offset;
            if (now.Y + e.Y < feet - 0.3f || now.Y - e.Y > feet + height + 0.3f) continue;
            float hz = MathF.Abs(fwd.X) * e.X + MathF.Abs(fwd.Z) * e.Z;
            float hx = MathF.Abs(right.X) * e.X + MathF.Abs(right.Z) * e.Z;
            // Too far ahead to matter, or behind.
            float lzNow = Vector3.Dot(now - pos, fwd);
            if (lzNow - hz - halfWidth > dz * Slices + 8f || lzNow + hz + halfWidth < -8f) continue;
            for (int s = 1; s < Slices; s++)
            {
                float t = s * sliceTime;
                // Where it is over the moments around the runner's arrival, as one box across.
                Vector3 a = h.Hazard.PositionIn(t - HazardSlackSeconds) + h.Offset;
                Vector3 b = h.Hazard.PositionIn(t + HazardSlackSeconds) + h.Offset;
                Vector3 m = h.Hazard.PositionIn(t) + h.Offset;
                float la = Vector3.Dot(a - pos, right), lb = Vector3.Dot(b - pos, right), lm = Vector3.Dot(m - pos, right);
                float x0 = MathF.Min(lm, MathF.Min(la, lb)) - hx - halfWidth - BadMargin;
                float x1 = MathF.Max(lm, MathF.Max(la, lb)) + hx + halfWidth + BadMargin;
                float lz = Vector3.Dot(m - pos, fwd);
                float z = s * dz;
                if (z < lz - hz - halfWidth - dz * 0.5f || z > lz + hz + halfWidth + dz * 0.5f) continue;
                int c0 = Math.Max(0, (int)MathF.Ceiling(x0 / CellWidth - 1e-4f) + Centre);
                int c1 = Math.Min(Cells - 1, (int)MathF.Floor(x1 / CellWidth + 1e-4f) + Centre);
                int row = s * Cells;
                for (int x = c0; x <= c1; x++) _cost[row + x] += value;
            }
        }
    }

    // How far the wind carries the runner in each slice from each cell.
    private void FillDrift(BotView view, Vector3 pos, Vector3 fwd, Vector3 right, float dz, float sliceTime, bool airborne)
    {
        _anyDrift = false;
        List<BotWind> winds = view.Winds;
        if (winds.Count == 0 || airborne)
        {
            Array.Clear(_drift);
            return;
        }
        for (int s = 0; s < Slices; s++)
        {
            Vector3 q = pos + fwd * (s * dz);
            int row = s * Cells;
            for (int x = 0; x < Cells; x++)
            {
                Vector3 at = q + right * ((x - Centre) * CellWidth);
                float d = 0f;
                for (int i = 0; i < winds.Count; i++)
                {
                    Bounds b = winds[i].Area;
                    if (at.X < b.Min.X || at.X > b.Max.X || at.Z < b.Min.Z || at.Z > b.Max.Z) continue;
                    d += Vector3.Dot(winds[i].Push, right) * sliceTime / CellWidth;
                }
                _drift[row + x] = d;
                if (d != 0f) _anyDrift = true;
            }
        }
    }

    // Best worth from each cell to the end of the plan, and the lane step that gets it.
    private void Solve(int reach)
    {
        int last = (Slices - 1) * Cells;
        for (int x = 0; x < Cells; x++)
        {
            _value[last + x] = _cost[last + x];
            _step[last + x] = 0;
        }
        for (int s = Slices - 2; s >= 0; s--)
        {
            int row = s * Cells, next = row + Cells;
            float moveCost = MoveCost * (1f + (float)s / Slices);
            for (int x = 0; x < Cells; x++)
            {
                int at = row + x;
                // The runner is already in its slice-0 cell, so only what lies ahead counts there.
                float own = s == 0 ? 0f : _cost[at];
                if (s > 0 && _stop[at])
                {
                    _value[at] = own;
                    _step[at] = 0;
                    continue;
                }
                float best = float.NegativeInfinity;
                int bestStep = 0;
                // In the wind a step moves the runner by what it steers plus what the wind carries.
                float drift = _drift[at];
                int lo = drift == 0f ? -reach : (int)MathF.Ceiling(drift - reach - 1e-4f);
                int hi = drift == 0f ? reach : (int)MathF.Floor(drift + reach + 1e-4f);
                int span = Math.Max(-lo, hi);
                // Staying is tried first and nearer lanes before farther ones, so ties keep the runner steady.
                for (int k = 0; k <= 2 * span; k++)
                {
                    int step = (k & 1) == 0 ? k / 2 : -(k + 1) / 2;
                    if (step < lo || step > hi) continue;
                    int to = x + step;
                    if ((uint)to >= Cells) continue;
                    float v = _value[next + to] - moveCost * Math.Abs(step);
                    if (v > best)
                    {
                        best = v;
                        bestStep = step;
                    }
                }
                _value[at] = own + best;
                _step[at] = (sbyte)bestStep;
            }
        }
    }

    private void SetStop(int row, int x0, int x1, float cost)
    {
        for (int x = x0; x <= x1; x++)
        {
            int at = row + x;
            if (_stop[at] && _cost[at] <= cost) continue;
            _cost[at] = cost;
            _stop[at] = true;
        }
    }

    private static void Mark(bool[] cells, Vector3 q, Vector3 right, in Bounds b, float marginX, float marginZ)
    {
        if (!Span(q, right, b, marginX, marginZ, out int x0, out int x1)) return;
        for (int x = x0; x <= x1; x++) cells[x] = true;
    }

    /// <summary>
    /// The lanes of the slice through <paramref name="q"/> (along <paramref name="right"/>) whose
    /// centres lie inside <paramref name="b"/> grown by the margins on the world x and z axes.
    /// </summary>
    private static bool Span(Vector3 q, Vector3 right, in Bounds b, float marginX, float marginZ, out int x0, out int x1)
    {
        x0 = 0;
        x1 = -1;
        Vector3 min = b.Min, max = b.Max;
        float t0 = float.NegativeInfinity, t1 = float.PositiveInfinity;
        if (!Clip(q.X, right.X, min.X - marginX, max.X + marginX, ref t0, ref t1)) return false;
        if (!Clip(q.Z, right.Z, min.Z - marginZ, max.Z + marginZ, ref t0, ref t1)) return false;
        float lo = MathF.Max(t0, -Centre * CellWidth - 1f), hi = MathF.Min(t1, Centre * CellWidth + 1f);
        if (lo > hi) return false;
        x0 = Math.Max(0, (int)MathF.Ceiling(lo / CellWidth - 1e-4f) + Centre);
        x1 = Math.Min(Cells - 1, (int)MathF.Floor(hi / CellWidth + 1e-4f) + Centre);
        return x0 <= x1;
    }

    private static bool Clip(float origin, float direction, float min, float max, ref float t0, ref float t1)
    {
        if (min > max) return false;
        if (MathF.Abs(direction) < 1e-6f) return origin >= min && origin <= max;
        float a = (min - origin) / direction, b = (max - origin) / direction;
        if (a > b) (a, b) = (b, a);
        t0 = MathF.Max(t0, a);
        t1 = MathF.Min(t1, b);
        return t0 <= t1;
    }

    private static bool OverlapsXZ(in Bounds a, in Bounds b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X && a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    private static Vector3 Flat(Vector3 v, Vector3 fallback)
    {
        v.Y = 0f;
        float length = v.Length();
        return length > 1e-5f ? v / length : fallback;
    }
}
