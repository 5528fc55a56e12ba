using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Game.Events;
using Game.Flow;
using Game.Kit.FirstPerson;
using Game.Kit.Npc;
using Game.Level;
using Game.Npc;

namespace Game.Tests.Bot;

/// <summary>
/// A player for tests that plays the loaded level through the input layer only: keys and mouse motion on the
/// headless input backend, as a person at the keyboard would. It walks the navigation path to each of the level's
/// goals (coins and keys to pick up, switch plates and usable switches: objects whose name ends in "Switch"; points
/// the test adds) and
/// then to the exit (the level trigger); doors open as it comes near, or once a switch sent them the message. It turns
/// to face a hostile NPC it can see (a clear ray from its eyes to the NPC's chest), aims down the sights and fires,
/// reloads when empty, and when hurt below <see cref="CoverHealth"/> runs to the nearest reachable point the threat
/// cannot see until it has recovered or waited long enough. What it reads of the game is what a player sees: the view,
/// the world's shapes, the NPCs' bodies, its own health and ammunition.
/// </summary>
internal sealed class LevelBot
{
    /// <summary>Below this health, under fire, the bot takes cover.</summary>
    public const float CoverHealth = 45f;

    private const float SightRange = 45f;
    private const float ChestHeight = 1.2f;
    // A corner counts as passed this close. The surface keeps 0.6 m from walls and the player's body is 0.4 m round:
    // passing a corner farther off and heading straight on to the next one cuts the corner into the wall's end (a
    // hedge's gap, a stair's side, a doorway), where the bot sticks.
    private const float CornerReach = 0.25f;
    private const float TouchReach = 0.7f;
    private const float UseReach = 2f;
    private const float PointReach = 1.5f;
    private const float RepathSeconds = 1f;
    private const float GoalPatienceSeconds = 40f;
    private const float StuckSeconds = 1.5f;
    private const float CoverSeconds = 6f;
    private const float CoverCooldownSeconds = 8f;
    private const float MaxTurnPerFrame = 12f;
    private const float FireAngle = 2f;
    private const float WalkAngle = 35f;
    private const float ExitMargin = 0.75f;

    private readonly HeadlessHost _headless;
    private readonly GameHost _host;
    private readonly HeadlessInputBackend _keys;
    private readonly string _level;
    private readonly List<BotGoal> _goals = [];
    private readonly List<AI> _npcs = [];
    private readonly HashSet<AI> _met = [];
    private readonly HashSet<AI> _killed = [];
    private readonly NavPath _path = new();
    private readonly List<Vector3> _route = [];

    private FpkPlayer _player = null!;
    private PlayerHealth? _levelHealth;
    private FpkWeapons? _weapons;
    private Transform _eye = null!;
    private int _sightMask;
    private float _degreesPerPixelX = 0.4f;
    private float _degreesPerPixelY = -0.4f;

    private BotGoal? _goal;
    private AxisBox? _exitBox;
    private int _corner;
    private float _pathTime = -100f;
    private Vector3 _lastPosition;
    private Vector3 _stuckFrom;
    private float _stuckSince;
    private int _unstickMoves;
    private float _distance;
    private int _shots;
    private int _coverTaken;
    private int _goalsReached;
    private int _goalsSkipped;
    private Vector3? _cover;
    private float _coverUntil;
    private float _coverAllowedAt;
    private float _coverHealth;
    private bool _firedLastFrame;
    private bool _usedLastFrame;

    /// <param name="headless">The host with the level loaded and its first frames run.</param>
    /// <param name="extraGoals">Points to pass before the exit, in any order (the bot takes the nearest first).</param>
    public LevelBot(HeadlessHost headless, IEnumerable<Vector3>? extraGoals = null)
    {
        _headless = headless;
        _host = headless.Host;
        _keys = _host.GetSystem<InputSystem>().Headless!;
        _level = _host.Scenes.CurrentSceneName;
        _extra = [.. extraGoals ?? []];
    }

    private readonly List<Vector3> _extra;

    /// <summary>When set, gets a line a second: where the bot is and where it is going.</summary>
    public Action<string>? Trace { get; init; }

    /// <summary>False: the bot never aims, fires or hides; it still notes the hostile NPCs it meets.</summary>
    public bool Fights { get; init; } = true;

    /// <summary>False: the bot leaves coins, switches and the test's points alone and heads straight for the exit.</summary>
    public bool TakesGoals { get; init; } = true;

    /// <summary>Called after every frame the bot plays.</summary>
    public Action? EachFrame { get; init; }

    private World World => _host.World;

    private float Now => _host.Time.Now;

    /// <summary>Plays until the exit loads the next scene, the player dies, or <paramref name="maxSeconds"/> of game time pass.</summary>
    public BotReport Play(float maxSeconds)
    {
        FindPlayer();
        FindGoals();
        Calibrate();
        float start = Now;
        float health = Health();
        bool reached = false;
        while (Now - start < maxSeconds)
        {
            if (_host.Scenes.CurrentSceneName != _level)
            {
                reached = true;
                break;
            }
            if (_player.dead)
            {
                break;
            }
            health = Health();
            Frame();
            float lastShot = _weapons?.currentWeapon?.lastShotTime ?? 0f;
            Step();
            EachFrame?.Invoke();
            if (_weapons?.currentWeapon is { } weapon && weapon.lastShotTime > lastShot)
            {
                _shots++;
            }
            if (_player.IsAlive)
            {
                Vector3 p = _player.Transform.Position;
                float moved = Flat(p - _lastPosition).Length();
                // A teleporter's jump is not walking.
                if (moved < 1f)
                {
                    _distance += moved;
                }
                _lastPosition = p;
            }
        }
        ReleaseAll();
        float seconds = Now - start;
        if (!reached && _player.IsAlive)
        {
            health = Health();
        }
        CountKills();
        return new BotReport(reached, seconds, health, _distance, _met.Count, _killed.Count, _shots, _coverTaken,
            _goalsReached, _goalsSkipped);
    }

    private void FindPlayer()
    {
        SceneObject player = World.FindWithTag("Player") ?? throw new InvalidOperationException("The level has no player.");
        _player = player.GetComponent<FpkPlayer>() ?? throw new InvalidOperationException("The player has no FpkPlayer.");
        _levelHealth = player.GetComponent<PlayerHealth>();
        _weapons = _player.weaponObj?.GetComponent<FpkWeapons>();
        _eye = _host.GetSystem<CameraRegistry>().Main?.Transform ?? throw new InvalidOperationException("The level has no main camera.");
        int playerLayer = _host.GetSystem<PhysicsWorld>().Layers.LayerOf("Player");
        _sightMask = playerLayer >= 0 ? ~(1 << playerLayer) : PhysicsLayers.AllLayers;
        _lastPosition = _player.Transform.Position;
        _stuckFrom = _lastPosition;
        _stuckSince = Now;
    }

    // The level's goals when the bot takes them, and last the exit.
    private void FindGoals()
    {
        if (TakesGoals)
        {
            FindLevelGoals();
        }
        // The exit: a level trigger's volume, or the volume named "Level Exit" that loads the next scene by a call.
        var exits = new List<LevelTrigger>();
        World.FindComponents(exits);
        SceneObject? exit = exits.Find(e => e.GetComponent<Collider>() is not null)?.Object ?? World.FindByName("Level Exit");
        if (exit is not null)
        {
            _goals.Add(new BotGoal(BotGoalKind.Exit, exit.Name, exit.Transform.Position, exit));
            _exitBox = exit.GetComponent<Collider>()?.Bounds;
        }
    }

    // Coins and keys, switch plates and usable switches, the test's points.
    private void FindLevelGoals()
    {
        var touches = new List<OnEnterTag>();
        World.FindComponents(touches);
        foreach (OnEnterTag t in touches)
        {
            SceneObject o = t.Object;
            if (o.ActiveInHierarchy && (IsPickup(o) || IsSwitch(o)))
            {
                _goals.Add(new BotGoal(BotGoalKind.Touch, o.Name, o.Transform.Position, o));
            }
        }
        var usables = new List<FpkUseEvent>();
        World.FindComponents(usables);
        foreach (FpkUseEvent u in usables)
        {
            if (IsSwitch(u.Object))
            {
                // Faced at the middle of its shape: a lever post's origin is at its foot.
                Vector3 at = u.Object.GetComponent<Collider>()!.Bounds.Center;
                _goals.Add(new BotGoal(BotGoalKind.Use, u.Object.Name, at, u.Object));
            }
        }
        foreach (Vector3 p in _extra)
        {
            _goals.Add(new BotGoal(BotGoalKind.Point, $"point {p}", p));
        }
    }

    // A coin, or a key whose pickup opens something: it goes when touched.
    private static bool IsPickup(SceneObject o) => o.Name == "Coin" || o.Name.EndsWith("Key", StringComparison.Ordinal);

    private static bool IsSwitch(SceneObject o) =>
        o.Name.EndsWith("Switch", StringComparison.Ordinal) && o.GetComponent<Collider>() is not null;

    // One mouse move each way: how many degrees the view turns for a pixel, and in which sense.
    private void Calibrate()
    {
        _keys.MoveBy(new Vector2(20f, 0f));
        (float yaw0, float pitch0) = View();
        Step();
        (float yaw1, _) = View();
        float turned = WrapAngle(yaw1 - yaw0);
        if (MathF.Abs(turned) > 0.5f)
        {
            _degreesPerPixelX = turned / 20f;
        }
        _keys.MoveBy(new Vector2(0f, 20f));
        Step();
        (_, float pitch1) = View();
        if (MathF.Abs(pitch1 - pitch0) > 0.5f)
        {
            _degreesPerPixelY = (pitch1 - pitch0) / 20f;
        }
        Turn(yaw0, pitch0);
        Step();
    }

    private void Frame()
    {
        AI? enemy = Sense(out Vector3 enemyChest);
        Vector3 position = _player.Transform.Position;
        bool hurt = Health() < CoverHealth;
        bool underFire = enemy is not null || Now < _player.lastDamageTime + 1.5f;
        if (Fights && _cover is null && hurt && underFire && Now >= _coverAllowedAt)
        {
            Vector3 threat = enemy is not null ? enemyChest : _player.lastDamageSource + Vector3.UnitY * ChestHeight;
            if (FindCover(position, threat) is { } cover)
            {
                _cover = cover;
                _coverUntil = Now + CoverSeconds + 4f;
                _coverHealth = Health();
                _coverTaken++;
                _pathTime = -100f;
            }
            else
            {
                _coverAllowedAt = Now + CoverCooldownSeconds;
            }
        }

        if (_cover is { } hide)
        {
            Aim(false);
            Fire(false);
            if (Flat(hide - position).Length() > TouchReach)
            {
                Travel(position, hide, sprint: true);
            }
            else
            {
                Walk(false, false);
                _coverUntil = MathF.Min(_coverUntil, Now + CoverSeconds);
                Reload();
            }
            if (Now > _coverUntil || Health() > MathF.Max(_coverHealth, CoverHealth) + 25f)
            {
                _cover = null;
                _coverAllowedAt = Now + CoverCooldownSeconds;
                _pathTime = -100f;
            }
            return;
        }

        if (enemy is not null && Fights)
        {
            Engage(enemyChest);
            return;
        }
        Aim(false);
        Fire(false);
        Reload();
        Pursue(position);
    }

    // Visible hostile NPCs are met; the nearest visible one is the enemy. NPCs that engage the player count as met too.
    private AI? Sense(out Vector3 chest)
    {
        chest = default;
        if (_host.Time.Frame % 30 == 0 || _npcs.Count == 0)
        {
            _npcs.Clear();
            World.FindComponents(_npcs);
        }
        AI? best = null;
        float bestDistance = float.PositiveInfinity;
        Vector3 eye = _eye.Position;
        for (int i = 0; i < _npcs.Count; i++)
        {
            AI npc = _npcs[i];
            if (!npc.IsAlive || !npc.Object.ActiveInHierarchy)
            {
                continue;
            }
            FpkCharacterDamage? hp = npc.GetComponent<FpkCharacterDamage>();
            if (hp is { dead: true })
            {
                if (_met.Contains(npc))
                {
                    _killed.Add(npc);
                }
                continue;
            }
            bool hostile = npc.factionNum != 1 || npc.playerAttacked;
            if (!hostile)
            {
                continue;
            }
            if (npc.target is { } t && (ReferenceEquals(t, _player.Transform) || t.IsSameOrDescendantOf(_player.Transform)))
            {
                _met.Add(npc);
            }
            Vector3 point = npc.Transform.Position + Vector3.UnitY * ChestHeight;
            float d = Vector3.Distance(eye, point);
            if (d > SightRange || d >= bestDistance || !Sees(eye, point, npc.Transform))
            {
                continue;
            }
            _met.Add(npc);
            best = npc;
            bestDistance = d;
            chest = point;
        }
        return best;
    }

    private bool Sees(Vector3 eye, Vector3 point, Transform npc)
    {
        Vector3 to = point - eye;
        float d = to.Length();
        if (d < 1e-3f)
        {
            return true;
        }
        PhysicsWorld physics = _host.GetSystem<PhysicsWorld>();
        if (!physics.RayCast(eye, to / d, out CastHit hit, d + 0.5f, _sightMask))
        {
            return true;
        }
        return hit.Transform.IsSameOrDescendantOf(npc);
    }

    private void Engage(Vector3 chest)
    {
        Walk(false, false);
        // A sidestep begun to get unstuck would carry the body out of its line of fire.
        Press(Key.A, false);
        Press(Key.D, false);
        Press(Key.Space, false);
        Aim(true);
        Vector3 to = chest - _eye.Position;
        (float yaw, float pitch) = Angles(to);
        float error = Turn(yaw, pitch);
        FpkWeapon? weapon = _weapons?.currentWeapon;
        if (weapon is { ammo: 0, reloading: false })
        {
            Reload();
            Fire(false);
            return;
        }
        Fire(error < FireAngle && weapon is { reloading: false });
    }

    // Toward the current goal; picks the nearest goal left when there is none, and skips one it cannot get to.
    private void Pursue(Vector3 position)
    {
        if (_goal is not null && Done(_goal, position))
        {
            _goals.Remove(_goal);
            if (_goal.Kind != BotGoalKind.Exit)
            {
                _goalsReached++;
            }
            _goal = null;
        }
        if (Trace is not null && _host.Time.Frame % 60 == 0)
        {
            Trace($"{Now:F1} at {position} goal {_goal?.Name} {_goal?.Position} route {_route.Count} corner {_corner}");
        }
        if (_goal is not null && _goal.Kind != BotGoalKind.Exit && Now - _goal.Since > GoalPatienceSeconds)
        {
            _goals.Remove(_goal);
            _goalsSkipped++;
            _goal = null;
        }
        if (_goal is null)
        {
            _goal = Nearest(position);
            if (_goal is null)
            {
                Walk(false, false);
                return;
            }
            _goal.Since = Now;
            _pathTime = -100f;
        }

        // In reach counts from the eyes: standing under a lever on a walkway above is not in reach of it.
        if (_goal.Kind == BotGoalKind.Use && Flat(_goal.Position - position).Length() < UseReach
            && MathF.Abs(_goal.Position.Y - _eye.Position.Y) < UseReach)
        {
            Walk(false, false);
            (float yaw, float pitch) = Angles(_goal.Position - _eye.Position);
            float error = Turn(yaw, pitch);
            bool press = error < 5f && _player.useActive && !_usedLastFrame;
            Press(Key.F, press);
            _usedLastFrame = press;
            return;
        }
        Travel(position, _goal.Position, sprint: false);
    }

    private bool Done(BotGoal goal, Vector3 position) => goal.Kind switch
    {
        BotGoalKind.Touch when IsPickup(goal.Target!) => goal.Target is not { IsAlive: true, ActiveInHierarchy: true },
        BotGoalKind.Touch => Flat(goal.Position - position).Length() < TouchReach,
        BotGoalKind.Use => goal.Target?.GetComponent<FpkUseEvent>() is { uses: > 0 },
        BotGoalKind.Point => Flat(goal.Position - position).Length() < PointReach,
        _ => false,
    };

    // The nearest goal left by straight distance; the exit only once nothing else is left.
    private BotGoal? Nearest(Vector3 position)
    {
        BotGoal? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (BotGoal g in _goals)
        {
            if (g.Kind == BotGoalKind.Exit)
            {
                continue;
            }
            float d = Vector3.Distance(g.Position, position);
            if (d < bestDistance)
            {
                best = g;
                bestDistance = d;
            }
        }
        return best ?? _goals.Find(g => g.Kind == BotGoalKind.Exit);
    }

    // Follows the navigation path to the point (straight at it without a surface or a path), turning first.
    private void Travel(Vector3 position, Vector3 goal, bool sprint)
    {
        NavSurface? surface = _host.GetSystem<NavigationSystem>().Surface;
        if (surface is not null && Now - _pathTime > RepathSeconds)
        {
            _pathTime = Now;
            _corner = 0;
            Plan(surface, position, goal);
        }
        while (_corner < _route.Count && Flat(_route[_corner] - position).Length() < CornerReach)
        {
            _corner++;
        }
        Vector3 target = goal;
        Vector3 next = _corner < _route.Count ? _route[_corner] : target;
        Vector3 to = Flat(next - position);
        if (to.LengthSquared() < 1e-4f)
        {
            to = Flat(target - position);
        }
        (float yaw, _) = Angles(to);
        float error = Turn(yaw, 0f);
        bool walk = error < WalkAngle;
        Unstick(position, walk);
        Walk(walk, sprint && walk);
    }

    private static bool Crosses(AxisBox box, Vector3 from, List<Vector3> route, float margin)
    {
        Vector3 a = from;
        foreach (Vector3 corner in route)
        {
            if (Crosses(box, a, corner, margin))
            {
                return true;
            }
            a = corner;
        }
        return false;
    }

    private static bool Crosses(AxisBox box, Vector3 from, Vector3 to, float margin)
    {
        float length = Flat(to - from).Length();
        int steps = Math.Max(1, (int)(length / 0.25f));
        for (int i = 0; i <= steps; i++)
        {
            if (Near(box, Vector3.Lerp(from, to, (float)i / steps), margin))
            {
                return true;
            }
        }
        return false;
    }

    // The navigation path's corners; while other goals are left, a way round the exit instead when the path
    // would cross it.
    private void Plan(NavSurface surface, Vector3 position, Vector3 target)
    {
        _route.Clear();
        if (surface.FindPath(position, target, _path) != NavPathStatus.None)
        {
            _route.AddRange(_path.Corners);
        }
        if (_exitBox is { } box && _goal is not null && _goal.Kind != BotGoalKind.Exit && Crosses(box, position, _route, ExitMargin))
        {
            List<Vector3> detour = new BotDetourPlanner(surface, box, ExitMargin).Plan(position, target);
            if (detour.Count > 0)
            {
                _route.Clear();
                _route.AddRange(detour);
            }
        }
    }

    // When the bot has barely moved for a while although it walks, it jumps and steps aside.
    private void Unstick(Vector3 position, bool walking)
    {
        if (!walking || Flat(position - _stuckFrom).Length() > 0.5f)
        {
            _stuckFrom = position;
            _stuckSince = Now;
            Press(Key.Space, false);
            Press(Key.D, false);
            Press(Key.A, false);
            return;
        }
        if (Now - _stuckSince > StuckSeconds)
        {
            _unstickMoves++;
            _stuckSince = Now;
            _stuckFrom = position;
            _pathTime = -100f;
        }
        bool stepping = _unstickMoves > 0 && Now - _stuckSince < 0.5f;
        Press(Key.Space, stepping && _host.Time.Frame % 20 == 0);
        Press(_unstickMoves % 2 == 0 ? Key.A : Key.D, stepping);
        Press(_unstickMoves % 2 == 0 ? Key.D : Key.A, false);
    }

    // The nearest reachable point within 12 m that the threat cannot see at eye height.
    private Vector3? FindCover(Vector3 position, Vector3 threat)
    {
        NavSurface? surface = _host.GetSystem<NavigationSystem>().Surface;
        if (surface is null)
        {
            return null;
        }
        PhysicsWorld physics = _host.GetSystem<PhysicsWorld>();
        Vector3? best = null;
        float bestLength = float.PositiveInfinity;
        var path = new NavPath();
        foreach (float radius in (float[])[2.5f, 4f, 6f, 9f, 12f])
        {
            for (int k = 0; k < 16; k++)
            {
                float a = k * MathF.PI / 8f;
                Vector3 probe = position + new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * radius;
                if (!surface.FindNearest(probe, NavSurface.SearchExtents, out NavPoint point))
                {
                    continue;
                }
                Vector3 head = point.Position + Vector3.UnitY * 1.5f;
                Vector3 to = head - threat;
                float d = to.Length();
                if (d < 1e-3f || !physics.RayCast(threat, to / d, out CastHit hit, d, _sightMask) || hit.Distance > d - 0.3f
                    || hit.Object.GetComponentInParent<AI>() is not null)
                {
                    continue;
                }
                if (surface.FindPath(position, point.Position, path) != NavPathStatus.Complete || path.Length > 2.5f * radius + 2f)
                {
                    continue;
                }
                if (path.Length < bestLength)
                {
                    best = point.Position;
                    bestLength = path.Length;
                }
            }
            if (best is not null)
            {
                return best;
            }
        }
        return best;
    }

    private static bool Near(AxisBox box, Vector3 p, float margin) =>
        p.X > box.Min.X - margin && p.X < box.Max.X + margin && p.Z > box.Min.Z - margin && p.Z < box.Max.Z + margin;

    private void CountKills()
    {
        foreach (AI npc in _met)
        {
            if (!npc.IsAlive || npc.GetComponent<FpkCharacterDamage>() is { dead: true })
            {
                _killed.Add(npc);
            }
        }
    }

    private float Health()
    {
        float hp = _player.hitPoints;
        if (_levelHealth is not null)
        {
            hp = MathF.Min(hp, _levelHealth.currentHealth);
        }
        return hp;
    }

    // ---- Input: what a person at the keyboard and mouse does ----

    // Moves the mouse toward the wanted view; returns the angle left to turn, degrees.
    private float Turn(float yaw, float pitch)
    {
        (float currentYaw, float currentPitch) = View();
        float dy = WrapAngle(yaw - currentYaw);
        float dp = pitch - currentPitch;
        float stepYaw = Math.Clamp(dy, -MaxTurnPerFrame, MaxTurnPerFrame);
        float stepPitch = Math.Clamp(dp, -MaxTurnPerFrame, MaxTurnPerFrame);
        _keys.MoveBy(new Vector2(stepYaw / _degreesPerPixelX, stepPitch / _degreesPerPixelY));
        return MathF.Sqrt(dy * dy + dp * dp);
    }

    private void Walk(bool forward, bool sprint)
    {
        Press(Key.W, forward);
        Press(Key.LeftShift, sprint);
    }

    private void Aim(bool on) => Press(MouseButton.Right, on);

    // One press per shot: the button goes down, then up the next frame.
    private void Fire(bool on)
    {
        bool down = on && !_firedLastFrame;
        Press(MouseButton.Left, down);
        _firedLastFrame = down;
    }

    private void Reload()
    {
        FpkWeapon? weapon = _weapons?.currentWeapon;
        bool press = weapon is { reloading: false } && weapon.ammo < weapon.magazineSize && weapon.spareAmmo > 0
            && _host.Time.Frame % 10 == 0;
        Press(Key.R, press);
    }

    private void Press(Key key, bool down)
    {
        if (down)
        {
            _keys.Press(key);
        }
        else
        {
            _keys.Release(key);
        }
    }

    private void Press(MouseButton button, bool down)
    {
        if (down)
        {
            _keys.Press(button);
        }
        else
        {
            _keys.Release(button);
        }
    }

    private void ReleaseAll()
    {
        foreach (Key k in (Key[])[Key.W, Key.A, Key.D, Key.Space, Key.LeftShift, Key.R, Key.F])
        {
            _keys.Release(k);
        }
        _keys.Release(MouseButton.Left);
        _keys.Release(MouseButton.Right);
    }

    private void Step() => _headless.Step();

    // The view's yaw (degrees from north, clockwise seen from above) and pitch (up positive).
    private (float Yaw, float Pitch) View() => Angles(_eye.Forward);

    private static (float Yaw, float Pitch) Angles(Vector3 direction)
    {
        float flat = MathF.Sqrt(direction.X * direction.X + direction.Z * direction.Z);
        float yaw = MathF.Atan2(direction.X, direction.Z) * 180f / MathF.PI;
        float pitch = MathF.Atan2(direction.Y, flat) * 180f / MathF.PI;
        return (yaw, pitch);
    }

    private static float WrapAngle(float degrees) => degrees - 360f * MathF.Round(degrees / 360f);

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
