using Kelvane.Core;
using Kelvane.Core.Display;
using Kelvane.Platform;

namespace Kelvane.Game.Ride;

/// <summary>
/// A bike wheel: a display node that follows its particle, tests 32 rim points against the
/// terrain, pushes itself out, bounces a little, turns the drive into motion along the ground,
/// applies rolling friction and spins its rim. The engine calls, per step:
/// <see cref="applyAddedAcc"/> before integration, <see cref="process"/> right after it,
/// <see cref="checkCollision"/> after the springs.
/// </summary>
public class CWheel : DisplayObjectContainer, IWheel
{
    /// <summary>Most 0.03 px moves of one single-point push-out before the frame gives up on it.</summary>
    public const int MaxPushOutMoves = 2000;

    public DisplayObjectContainer? mc;
    public DisplayObject? mc_rim;
    public float maxSpeed = 180;
    public float koeffSpring = 0.05f;
    public float koeffSlip = 0.15f;
    public float koeffFriction = 0.97f;
    public int hitCount = 32;
    public CParticle particle = null!;
    public float rad;
    public float maxAccSpeed;
    public float speed;
    public float accSpeed;
    public CVector2D rot = new(1, 0);
    public CVector2D addedAcc = new(0, 0);
    public bool intersectionFlag;
    public CVector2D lastIntersPoint = new(0, 0);
    public CVector2D lastN = new(0, 0);
    public Arrays hitPointArray = new();
    public Arrays normalArray = new();
    public Arrays hitArray = new();
    public Arrays intersArray = new();

    // Scratch objects of the contact test, kept so a step allocates nothing.
    private CVector2D[] _rim = Array.Empty<CVector2D>();
    private CVector2D[] _normal = Array.Empty<CVector2D>();
    private bool[] _hit = Array.Empty<bool>();
    /// <summary>
    /// One reusable run object per rim point. This is enough because a miss separates neighbouring
    /// runs, and checkCollision empties intersArray before it returns.
    /// </summary>
    private TmpUO[] _runPool = Array.Empty<TmpUO>();
    private readonly CVector2D _probe = new(0, 0);
    private readonly Point _query = new();
    private readonly CVector2D _n = new(0, 0);
    private readonly CVector2D _v = new(0, 0);
    private readonly CVector2D _oldPos = new(0, 0);
    private readonly CVector2D _m = new(0, 0);
    private readonly CVector2D _t = new(0, 0);

    float IWheel.maxAccSpeed => maxAccSpeed;

    CVector2D IWheel.addedAcc => addedAcc;

    /// <summary>The contact runs of the last test, as (k1, k2); for tests.</summary>
    internal readonly List<(int k1, int k2)> RunsFound = new(32);

    /// <summary>Single-point push-outs that hit <see cref="MaxPushOutMoves"/> (for tests and logs).</summary>
    public int PushOutCapHits { get; private set; }

    public void init(CParticle particle_, float maxAccSpeed_, float rad_)
    {
        if (mc != null) addChild(mc, true);
        if (mc_rim != null) mc?.addChild(mc_rim, true);
        particle = particle_;
        speed = 0;
        accSpeed = 0;
        rad = rad_;
        maxAccSpeed = maxAccSpeed_ * 5;
        rot = new CVector2D(1, 0);
        addedAcc = new CVector2D(0, 0);
        intersectionFlag = false;
        lastIntersPoint = new CVector2D(0, 0);
        lastN = new CVector2D(0, 0);
        hitPointArray = new Arrays(hitCount, 0, null);
        normalArray = new Arrays(hitCount, 0, null);
        hitArray = new Arrays(hitCount, 0, null);
        intersArray = new Arrays();
        _rim = new CVector2D[hitCount];
        _normal = new CVector2D[hitCount];
        _hit = new bool[hitCount];
        _runPool = new TmpUO[hitCount];
        float stepAngle = 6.2831855f / hitCount;
        for (int i = 0; i < hitCount; i++)
        {
            float a = stepAngle * i;
            var p = new CVector2D(MathF.Sin(a) * rad, -MathF.Cos(a) * rad);
            var n = p.multNew(-1);
            n.normalize();
            _rim[i] = p;
            _normal[i] = n;
            _runPool[i] = new TmpUO(0, 0);
            hitPointArray[i] = p;
            normalArray[i] = n;
        }
    }

    public void process(float dTime, float acc, float koeffDamp)
    {
        accSpeed = Math.Clamp(accSpeed + dTime * acc, -maxAccSpeed, maxAccSpeed);
        // maxSpeed is per second while speed is pixels per step: 180 with a 0.02 s step allows 3.6
        // px. Dividing that distance by the radius gives the turn in radians.
        float lim = maxSpeed * dTime;
        speed = Math.Clamp(accSpeed + speed * koeffDamp, -lim, lim);
        rot.rotate(speed / rad);
        if (mc_rim != null) mc_rim.rotation = MathF.Atan2(rot.y, rot.x) * 180f / 3.1415927f;
    }

    public void AddDriveState(ref Fnv1a hash)
    {
        hash.Add(speed);
        hash.Add(accSpeed);
        hash.Add(rot.x);
        hash.Add(rot.y);
    }

    /// <summary>
    /// Must run after the engine has reset the particle's acceleration for the step, as it only
    /// adds to it.
    /// </summary>
    public void applyAddedAcc()
    {
        particle.acc.x += addedAcc.x * particle.mass;
        particle.acc.y += addedAcc.y * particle.mass;
    }

    public void checkCollision(HitParent? hit_mc)
    {
        var pos = particle.pos;
        var prev = particle.prevPos;
        prev.copyTo(_oldPos);
        _n.reinit(0, 0);
        MoveNode();

        int count = hitCount;
        int hits = 0;
        // The node's stage position once for all 32 points: converting each point adds just that.
        _probe.reinit(0, 0);
        localToGlobal(_probe);
        float gx = _probe.x, gy = _probe.y;
        for (int i = 0; i < count; i++)
        {
            bool h = hit_mc != null && TestStagePoint(hit_mc, _rim[i].x + gx, _rim[i].y + gy);
            _hit[i] = h;
            hitArray[i] = h ? BoxedTrue : BoxedFalse;
            if (h) hits++;
        }

        if (hits == count)
        {
            // Buried: no side to push towards; creep back along the last step instead.
            pos.x = prev.x + (pos.x - prev.x) * 0.3f;
            pos.y = prev.y + (pos.y - prev.y) * 0.3f;
            MoveNode();
            return;
        }

        if (hits == 0)
        {
            if (intersectionFlag)
            {
                validateRotation(lastN, _oldPos);
                intersectionFlag = false;
            }
            MoveNode();
            return;
        }

        // The walk starts just after a miss and ends on it, so every run it opens gets closed.
        int b = count == 1 ? 0 : 1;
        while (_hit[b]) b = (b + 1) % count;
        int runs = 0;
        int k1 = -1;
        RunsFound.Clear();
        bool prevHit = false;
        for (int step = 1; step <= count; step++)
        {
            int i = (b + step) % count;
            if (_hit[i])
            {
                _n.x += _normal[i].x;
                _n.y += _normal[i].y;
                if (!prevHit) k1 = i;
            }
            else if (prevHit)
            {
                var run = _runPool[runs++];
                run.k1 = k1;
                run.k2 = (i + count - 1) % count;
                intersArray.push(run);
                RunsFound.Add((run.k1, run.k2));
            }
            prevHit = _hit[i];
        }

        float nl = _n.modul();
        if (!(nl > 1e-6f))
        {
            // The hit normals cancel (points on opposite sides only): there is no ground
            // direction this step, so the runs are dropped and the contact state kept.
            while (intersArray.pop() != null) { }
            MoveNode();
            return;
        }
        _n.x /= nl;
        _n.y /= nl;
        if (intersectionFlag)
        {
            _n.x = (_n.x + lastN.x) * 0.5f;
            _n.y = (_n.y + lastN.y) * 0.5f;
        }

        object? item;
        while ((item = intersArray.pop()) != null)
        {
            var run = (TmpUO)item;
            _v.x = pos.x - prev.x;
            _v.y = pos.y - prev.y;
            if (_n.scalar(_v) < 0)
            {
                float a = MathF.Atan2(_n.y, _n.x);
                _v.rotate(-a);
                _v.x = -(_v.x * koeffSpring);
                _v.rotate(a);
                pushOut(run.k1, run.k2, hit_mc);
                prev.x = pos.x - _v.x;
                prev.y = pos.y - _v.y;
            }
            else
            {
                pushOut(run.k1, run.k2, hit_mc);
            }
        }
        validateRotation(_n, _oldPos);
        intersectionFlag = true;
        pos.copyTo(lastIntersPoint);
        _n.copyTo(lastN);
        MoveNode();
    }

    public void pushOut(int k1, int k2, HitParent? hit_mc)
    {
        var pos = particle.pos;
        var prev = particle.prevPos;
        if (k1 == k2)
        {
            var d = _normal[k1];
            float px = d.x * -rad, py = d.y * -rad;
            int moves = 0;
            while (true)
            {
                // The rim point is reloaded on each pass because TestPoint converts _probe to
                // stage coordinates in place.
                _probe.reinit(px, py);
                if (!TestPoint(hit_mc, _probe)) break;
                if (moves == MaxPushOutMoves)
                {
                    PushOutCapHits++;
                    Log.Warn($"wheel push-out stopped after {MaxPushOutMoves} moves at ({pos.x}, {pos.y}): the terrain there is thinner than the wheel can leave");
                    break;
                }
                pos.x += d.x * 0.03f;
                pos.y += d.y * 0.03f;
                moves++;
                MoveNode();
            }
            // Goes back one move, to the last tested spot that still hit, so contact is not lost.
            // prev shifts by the same net distance, keeping the velocity: five moves give 0.15 -
            // 0.03 = 0.12 px for both.
            pos.x -= d.x * 0.03f;
            pos.y -= d.y * 0.03f;
            float total = (moves - 1) * 0.03f;
            prev.x += d.x * total;
            prev.y += d.y * total;
            return;
        }

        var n1 = _normal[k1];
        var n2 = _normal[k2];
        float dx = n1.x + n2.x, dy = n1.y + n2.y;
        float dl = MathF.Sqrt(dx * dx + dy * dy);
        if (dl > 1e-6f)
        {
            dx /= dl;
            dy /= dl;
        }
        else
        {
            // End points opposite each other (sunk to the centre): push along the contact normal.
            dx = _n.x;
            dy = _n.y;
        }
        _probe.reinit(0, 0);
        // The ground is taken as the chord between the run's end points, and depth is how far the
        // rim reaches beyond it. With radius 10 and run 15 to 17, the chord is about 9.81 from the
        // centre, so the depth is about 0.19.
        float depth = rad - MathF.Abs(_probe.getDistanceTo(_rim[k1], _rim[k2]));
        pos.x += dx * depth;
        pos.y += dy * depth;
        prev.x += dx * depth;
        prev.y += dy * depth;
    }

    public void validateRotation(CVector2D n, CVector2D oldPos)
    {
        // On landing, drive built up in the air is cut down: below 1% of maxAccSpeed it becomes
        // zero, otherwise 2% with its sign kept. With a limit of 10, 4 becomes 0.2 and 0.05
        // becomes 0.
        if (!intersectionFlag && Math.Abs(accSpeed) > 0.01f)
        {
            if (Math.Abs(accSpeed) < maxAccSpeed * 0.01f) accSpeed = 0;
            else accSpeed = maxAccSpeed * 0.02f * (accSpeed > 0 ? 1 : -1);
        }
        // The tangent is the normal turned a quarter: on flat ground (0, -1) gives (1, 0), so
        // positive drive moves the wheel right.
        _t.reinit(-n.y, n.x);
        var pos = particle.pos;
        _m.reinit(pos.x - oldPos.x, pos.y - oldPos.y);
        float a = MathF.Atan2(_t.y, _t.x);
        _m.rotate(-a);
        // Spin is tied to the distance covered along the ground, plus the drive.
        speed = _m.x + accSpeed;
        _m.y = 0;
        _m.rotate(a);
        // Only pos changes, so this also alters the velocity. On flat ground, a 2 px move with
        // accSpeed 0.2 gains 0.17 from the drive and loses 0.06 to friction; 0.03 of accSpeed is
        // left for the next step.
        pos.x = pos.x + (1 - koeffSlip) * (_t.x * accSpeed) - (1 - koeffFriction) * _m.x;
        pos.y = pos.y + (1 - koeffSlip) * (_t.y * accSpeed) - (1 - koeffFriction) * _m.y;
        accSpeed *= koeffSlip;
    }

    // The rim results are kept as the array holds them, boxed; two shared boxes keep the test allocation-free.
    private static readonly object BoxedTrue = true;
    private static readonly object BoxedFalse = false;

    private bool TestPoint(HitParent? hit_mc, CVector2D local)
    {
        if (hit_mc == null) return false;
        _probe.x = local.x;
        _probe.y = local.y;
        localToGlobal(_probe);
        return TestStagePoint(hit_mc, _probe.x, _probe.y);
    }

    private bool TestStagePoint(HitParent hit_mc, float x, float y)
    {
        _query.x = x;
        _query.y = y;
        return hit_mc.hitTest(_query);
    }

    /// <summary>
    /// Rim points reach the stage through this node, so it has to match the particle before they
    /// are tested.
    /// </summary>
    private void MoveNode() => SetFlashPostion(particle.pos.x, particle.pos.y);

    public override void Dispose() { }
}
