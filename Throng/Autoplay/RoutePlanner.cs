using _Game.Scripts.Source.Actors;
using Source.Configuration;

namespace Throng.Autoplay;

/// <summary>
/// Steers along the route over the next stretch of track that should leave the most members: lanes across the track,
/// rows along it, and for each row what the crowd, as wide as its size makes it, gains in gates and idle groups and
/// loses to obstacles, kill zones and missing ground; a route that takes the leader figure into a kill zone is none.
/// The crowd can move a few lanes per row, so the best route is found row by row.
/// </summary>
public sealed class RoutePlanner : IAutoplayPolicy
{
    private const float RowLength = 1f;
    private const int Rows = 36;
    private const float LaneWidth = 0.25f;
    private const int LaneReach = 3;
    // The row whose lane is steered for: the crowd answers a drag a little later.
    private const int LeadRow = 2;
    private const float MemberRadius = 0.25f;
    private const float LeaderRadius = 0.42f;
    private const float Safety = 0.2f;
    // The crowd follows its route only so closely: the leader figure keeps well clear, a loss it cannot take back.
    private const float LeaderSafety = 0.45f;
    private const int Samples = 16;
    private const float MovePenalty = 0.002f;
    // Keeping to the route chosen a frame ago, unless another is clearly better, stops the crowd swaying between equals.
    private const float SwayPenalty = 0.0008f;
    private const float Gone = -1f;
    private const float FinishRun = 5f;
    private const float StandStill = 1.5f;
    private const float Nudge = 0.4f;
    private const float ReplanTime = 0.045f;
    // Members pressed over an edge fall a few at a time as the rest pack in behind them.
    private const float VoidRate = 0.5f;

    private float[] _value = Array.Empty<float>();
    private readonly float[] _route = new float[Rows + 1];
    private float _routeZ = float.NaN;
    private int[] _from = Array.Empty<int>();
    private int _lanes;
    private float _spreadScale = 1f;
    private int _fightCount = -1;
    private float _fightChanged;
    private float _nudge = 1.5f;
    private float _plannedAt;
    private readonly float[] _sampleAt = new float[Samples];
    private readonly List<(float Left, float Right, float Rate)> _deadly = new();
    private readonly List<(float Left, float Right)> _leaderDeadly = new();
    private readonly List<(float Left, float Right, float Factor)> _gates = new();
    private readonly List<(float X, float Radius, int Count)> _groups = new();
    private readonly List<TrackView.Area> _ground = new();
    private readonly List<(TrackView.MoverSight Mover, float Time, float Speed)> _movers = new();

    public RoutePlanner()
    {
        // Members spread over a disc: sample its width at points that each stand for an equal strip of its area.
        for (int i = 0; i < Samples; i++)
        {
            float lo = DiscShare((float)i / Samples), hi = DiscShare((float)(i + 1) / Samples);
            _sampleAt[i] = (lo + hi) / 2f;
        }
    }

    public void Begin(TrackView track)
    {
        _lanes = Math.Max(1, (int)MathF.Floor((track.Right - track.Left) / LaneWidth) + 1);
        if (_value.Length < (Rows + 1) * _lanes)
        {
            _value = new float[(Rows + 1) * _lanes];
            _from = new int[(Rows + 1) * _lanes];
        }
        _spreadScale = 1f;
        _routeZ = float.NaN;
        _fightCount = -1;
    }

    /// <summary>
    /// Past the finish line the crowd stops among the enemies and lets them come: running on, it would leave some
    /// behind. When the fight stands still (the last members of both sides kept apart), it runs a few steps aside.
    /// </summary>
    public bool Runs(TrackView track, float time)
    {
        if (track.CrowdZ < track.FinishZ + FinishRun)
            return true;
        if (track.Count != _fightCount)
        {
            _fightCount = track.Count;
            _fightChanged = time;
        }
        float still = time - _fightChanged;
        if (still < StandStill)
            return false;
        if (still < StandStill + Nudge)
            return true;
        _fightChanged = time;
        _nudge = -_nudge;
        return false;
    }

    public float? Steer(TrackView track, float time)
    {
        if (track.CrowdZ > track.FinishZ + FinishRun)
            return _nudge;
        if (track.CrowdZ > track.FinishZ + 1f)
            return 0f;
        // The route holds for a moment: planned again a few times a second it is as good, and far cheaper.
        if (!float.IsNaN(_routeZ) && time - _plannedAt < ReplanTime)
            return Routed(track.CrowdZ + LeadRow * RowLength);
        _plannedAt = time;
        if (track.Count > 3)
            _spreadScale = Math.Clamp(0.9f * _spreadScale + 0.1f * track.Spread / Radius(track.Count, 1f), 0.7f, 1.6f);
        int start = Lane(track, track.CrowdX);
        Array.Fill(_value, Gone, 0, _lanes);
        // A route is worth its members and the leader figure: among routes that lose every member, the safest still counts.
        _value[start] = track.Count + 1f;
        for (int row = 1; row <= Rows; row++)
        {
            float near = track.CrowdZ + (row - 1) * RowLength, far = near + RowLength;
            LookAt(track, near, far, time);
            int here = row * _lanes, before = here - _lanes;
            for (int lane = 0; lane < _lanes; lane++)
            {
                float best = Gone;
                int from = -1;
                float x = X(track, lane);
                bool leaderSafe = LeaderSafe(x);
                float sway = 1f - SwayPenalty * MathF.Abs(x - Routed(far)) / LaneWidth;
                // What the row does grows with the crowd that enters it, so the largest crowd that can get here is the one to take.
                for (int j = Math.Max(0, lane - LaneReach); j <= Math.Min(_lanes - 1, lane + LaneReach) && leaderSafe; j++)
                {
                    float n = _value[before + j];
                    if (n < 0f)
                        continue;
                    // A move costs a little more the later it comes, so the crowd gets into place early.
                    n *= 1f - MovePenalty * Math.Abs(lane - j) * (1f + (float)row / Rows);
                    if (n > best)
                    {
                        best = n;
                        from = j;
                    }
                }
                if (from >= 0)
                    best = (Pass(track, x, MathF.Max(0f, best - 1f), far) + 1f) * sway;
                _value[here + lane] = best;
                _from[here + lane] = from;
            }
        }
        int end = -1;
        float top = Gone;
        int last = Rows * _lanes;
        for (int lane = 0; lane < _lanes; lane++)
            if (_value[last + lane] > top)
            {
                top = _value[last + lane];
                end = lane;
            }
        if (end < 0)
        {
            _routeZ = float.NaN;
            return null; // every route is lost: hold the line
        }
        float steer = 0f;
        for (int row = Rows; row >= 0; row--)
        {
            _route[row] = X(track, end);
            if (row == LeadRow)
                steer = _route[row];
            if (row > 0)
                end = _from[row * _lanes + end];
        }
        _routeZ = track.CrowdZ;
        return steer;
    }

    /// <summary>Where the route chosen last time crosses <paramref name="z"/>; the middle of the track where it does not reach.</summary>
    private float Routed(float z)
    {
        if (float.IsNaN(_routeZ))
            return 0f;
        float at = (z - _routeZ) / RowLength;
        int row = Math.Clamp((int)MathF.Floor(at), 0, Rows - 1);
        float t = Math.Clamp(at - row, 0f, 1f);
        return _route[row] + (_route[row + 1] - _route[row]) * t;
    }

    /// <summary>Gathers what lies in the row from <paramref name="near"/> to <paramref name="far"/> along the track.</summary>
    private void LookAt(TrackView track, float near, float far, float time)
    {
        _deadly.Clear();
        _leaderDeadly.Clear();
        _gates.Clear();
        _groups.Clear();
        _movers.Clear();
        float middle = (near + far) / 2f;
        // Where there is no ground, members fall.
        float edge = track.Left - 10f;
        _ground.Clear();
        foreach (TrackView.Area g in track.Ground)
            if (middle >= g.Near && middle <= g.Far)
            {
                // Left to right; a row holds a piece or two, so an insertion keeps them in order without a sort.
                int at = _ground.Count;
                while (at > 0 && _ground[at - 1].Left > g.Left)
                    at--;
                _ground.Insert(at, g);
            }
        foreach (TrackView.Area g in _ground)
        {
            if (g.Left > edge)
                _deadly.Add((edge, g.Left + MemberRadius, VoidRate));
            edge = MathF.Max(edge, g.Right - MemberRadius);
        }
        _deadly.Add((edge, track.Right + 10f, VoidRate));
        foreach (TrackView.Area o in track.Obstacles)
            if (o.Near < far && o.Far > near)
                _deadly.Add((o.Left - MemberRadius - Safety, o.Right + MemberRadius + Safety, Rate(o.Far - o.Near)));
        foreach (TrackView.Area z in track.MemberZones)
            if (z.Near < far && z.Far > near)
                _deadly.Add((z.Left - MemberRadius - Safety, z.Right + MemberRadius + Safety, Rate(z.Far - z.Near)));
        foreach (TrackView.Area z in track.LeaderZones)
            if (z.Near < far + LeaderRadius && z.Far > near - LeaderRadius)
                _leaderDeadly.Add((z.Left - LeaderRadius - LeaderSafety, z.Right + LeaderRadius + LeaderSafety));
        foreach (TrackView.MoverSight m in track.Movers)
        {
            float z = TrackView.MoverZ(m);
            if (z >= near && z < far)
                _movers.Add((m, time + Arrival(track, z - track.CrowdZ), SpeedAt(track, z - track.CrowdZ)));
        }
        foreach (TrackView.GateSight g in track.Gates)
        {
            float z = (g.Area.Near + g.Area.Far) / 2f;
            if (z >= near && z < far)
                _gates.Add((g.Area.Left - MemberRadius, g.Area.Right + MemberRadius, g.Factor - 1f));
        }
        foreach (TrackView.GroupSight g in track.Groups)
            if (g.Z >= near && g.Z < far && g.Pickup.IsActive && g.Pickup.Characters.Count > 0)
                _groups.Add((g.X, g.Radius, g.Pickup.Characters.Count));
    }

    // A hazard takes its toll once as the crowd passes it, spread over the rows it covers.
    private static float Rate(float depth) => MathF.Min(1f, RowLength / MathF.Max(MathF.Min(depth, 2f), RowLength));

    private bool LeaderSafe(float x)
    {
        foreach (var (left, right) in _leaderDeadly)
            if (x > left && x < right)
                return false;
        return true;
    }

    /// <summary>The crowd's size after the row, for a crowd of <paramref name="count"/> centred at <paramref name="x"/>.</summary>
    private float Pass(TrackView track, float x, float count, float far)
    {
        float r = Radius(count, _spreadScale);
        float lost = 0f;
        for (int i = 0; i < Samples; i++)
        {
            float at = x + _sampleAt[i] * r;
            float rate = 0f;
            foreach (var (left, right, hazard) in _deadly)
                if (at > left && at < right)
                    rate = MathF.Max(rate, hazard);
            foreach (var (mover, time, speed) in _movers)
                rate = MathF.Max(rate, Struck(mover, time, speed, at, r * MathF.Sqrt(1f - _sampleAt[i] * _sampleAt[i])));
            lost += rate / Samples;
        }
        float n = count * (1f - lost);
        float gained = 0f;
        foreach (var (left, right, factor) in _gates)
            gained += factor * Share(x, r, left, right);
        n *= 1f + gained;
        foreach (var (gx, radius, members) in _groups)
            if (MathF.Abs(gx - x) < r + radius - 0.2f)
                n += members;
        // Past the finish the enemy waits in the middle.
        if (far > track.FinishZ)
            n *= 1f - 0.01f * MathF.Abs(x) / MathF.Max(track.Right, 1f);
        return n;
    }

    /// <summary>
    /// The share of the members at offset <paramref name="at"/> across that a moving obstacle meets: they cross its line
    /// one after another, over the time the crowd's depth there takes to go by, around <paramref name="time"/>.
    /// </summary>
    private static float Struck(in TrackView.MoverSight mover, float time, float speed, float at, float depth)
    {
        const int Moments = 5;
        float half = (depth + mover.HalfDepth + MemberRadius) / speed;
        float reach = mover.HalfWidth + MemberRadius + Safety;
        int hits = 0;
        for (int k = 0; k < Moments; k++)
            if (MathF.Abs(TrackView.MoverX(mover, time + half * (2f * k / (Moments - 1) - 1f)) - at) < reach)
                hits++;
        return (float)hits / Moments;
    }

    /// <summary>The crowd's forward speed once it has run <paramref name="distance"/>, speeding up to its top speed.</summary>
    private static float SpeedAt(TrackView track, float distance)
    {
        PlayerSettings settings = GameConfiguration.PlayerSettings;
        float s = Math.Clamp(track.Speed, 0f, settings.ZSpeed);
        return Math.Clamp(MathF.Sqrt(s * s + 2f * settings.Acceleration * MathF.Max(distance, 0f)), 1f, MathF.Max(settings.ZSpeed, 1f));
    }

    /// <summary>Seconds until the crowd has run <paramref name="distance"/>, speeding up to its top speed.</summary>
    private static float Arrival(TrackView track, float distance)
    {
        PlayerSettings settings = GameConfiguration.PlayerSettings;
        float top = MathF.Max(settings.ZSpeed, 0.1f), a = MathF.Max(settings.Acceleration, 0.1f);
        float s = Math.Clamp(track.Speed, 0f, top);
        float rampTime = (top - s) / a, rampDistance = s * rampTime + a * rampTime * rampTime / 2f;
        if (distance <= rampDistance)
            return (-s + MathF.Sqrt(s * s + 2f * a * MathF.Max(distance, 0f))) / a;
        return rampTime + (distance - rampDistance) / top;
    }

    /// <summary>How wide a crowd of <paramref name="count"/> members is, from its middle to its outermost member's middle.</summary>
    private static float Radius(float count, float scale) => MathF.Max(0.3f, 0.28f * MathF.Sqrt(MathF.Max(count, 1f)) * scale);

    /// <summary>The share of a crowd centred at <paramref name="x"/> with radius <paramref name="r"/> that lies between two offsets.</summary>
    private static float Share(float x, float r, float left, float right) =>
        MathF.Max(0f, Cumulative((right - x) / r) - Cumulative((left - x) / r));

    // The share of a disc lying left of u radii from its middle.
    private static float Cumulative(float u)
    {
        u = Math.Clamp(u, -1f, 1f);
        return (u * MathF.Sqrt(1f - u * u) + MathF.Asin(u)) / MathF.PI + 0.5f;
    }

    // The offset u in radii that has a share p of the disc to its left.
    private static float DiscShare(float p)
    {
        float lo = -1f, hi = 1f;
        for (int i = 0; i < 30; i++)
        {
            float mid = (lo + hi) / 2f;
            if (Cumulative(mid) < p) lo = mid; else hi = mid;
        }
        return (lo + hi) / 2f;
    }

    private int Lane(TrackView track, float x) => Math.Clamp((int)MathF.Round((x - track.Left) / LaneWidth), 0, _lanes - 1);

    private static float X(TrackView track, int lane) => track.Left + lane * LaneWidth;
}
