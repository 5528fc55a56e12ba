using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.Rendering;

namespace Game.Kit.Effects;

/// <summary>
/// The scene's pool of what makes a fight read: a short warm light and flash at a muzzle, sparks and a puff of dust
/// (or drops of blood on a character) where a shot lands, a red glow on a character that is hurt, and a flash with
/// a cloud of smoke where a grenade goes off. Everything is made at the first use and reused from then on, the
/// oldest piece first when all are busy, so a steady fight makes and allocates nothing. Effects run on game time:
/// a paused game holds them still.
/// </summary>
public sealed class FightEffects : Component
{
    /// <summary>Name of the object that holds the scene's pool.</summary>
    public const string PoolName = "Fight Effects";

    /// <summary>Muzzle and blast flashes that can show at once.</summary>
    public int flashCount = 8;

    /// <summary>Seconds a muzzle flash shows, its light fading out.</summary>
    public float flashTime = 0.06f;

    /// <summary>Reach in metres and strength of a muzzle flash's light.</summary>
    public float flashRange = 6f;

    public float flashIntensity = 2.5f;

    /// <summary>Sparks and drops in flight at once, and how many one impact throws.</summary>
    public int sparkCount = 96;

    public int sparksPerImpact = 6;

    /// <summary>Seconds a spark flies, and its speed in metres per second as it leaves the surface.</summary>
    public float sparkTime = 0.3f;

    public float sparkSpeed = 4f;

    /// <summary>Puffs of dust and smoke in the air at once; a blast makes <see cref="puffsPerBlast"/>.</summary>
    public int puffCount = 48;

    public int puffsPerBlast = 12;

    /// <summary>Seconds a grenade's smoke hangs, rising, growing and thinning; an impact's dust lasts a fifth.</summary>
    public float smokeTime = 2.5f;

    /// <summary>Seconds a hurt character glows.</summary>
    public float hitFlashTime = 0.12f;

    /// <summary>The glow a hurt character gives off.</summary>
    public Vector3 hitGlow = new(0.9f, 0.15f, 0.1f);

    private static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    private readonly List<MeshRenderer> _found = [];
    private Flash[] _flashes = [];
    private Spark[] _sparks = [];
    private Puff[] _puffs = [];
    private Glow[] _glows = [];
    private int _nextFlash;
    private int _nextSpark;
    private int _nextPuff;
    private int _nextGlow;
    private Material? _flashLook;
    private Material? _sparkLook;
    private Material? _bloodLook;

    /// <summary>The scene's pool, made on first use.</summary>
    public static FightEffects For(World world) =>
        world.FindComponent<FightEffects>() ?? world.CreateObject(PoolName).AddComponent<FightEffects>();

    /// <summary>A flash and its light just ahead of a muzzle at <paramref name="at"/>, pointing along <paramref name="forward"/>.</summary>
    public void Muzzle(Vector3 at, Vector3 forward) =>
        ShowFlash(at, forward, new Vector3(0.045f, 0.045f, 0.11f), flashRange, flashIntensity, flashTime);

    /// <summary>A big flash and a cloud of smoke where a grenade went off.</summary>
    public void Blast(Vector3 at)
    {
        ShowFlash(at, Vector3.UnitZ, new Vector3(0.8f), flashRange * 3f, flashIntensity * 2f, flashTime * 3f);
        for (int i = 0; i < puffsPerBlast; i++)
        {
            Vector3 drift = Random.InsideUnitSphere() * 0.8f;
            drift.Y = MathF.Abs(drift.Y) + 0.3f;
            ShowPuff(at + Random.InsideUnitSphere() * 0.6f, drift, 0.8f, 2.5f, smokeTime, new Vector3(0.32f, 0.31f, 0.3f), 0.7f);
        }
    }

    /// <summary>
    /// Where a shot landed on a surface with the normal: sparks and a puff of dust, or drops of blood when it struck
    /// a character.
    /// </summary>
    public void Impact(Vector3 point, Vector3 normal, bool onCharacter)
    {
        Build();
        Vector3 n = normal.LengthSquared() > 1e-8f ? Vector3.Normalize(normal) : Vector3.UnitY;
        for (int i = 0; i < sparksPerImpact; i++)
        {
            Vector3 v = Vector3.Normalize(n + Random.InsideUnitSphere() * 0.9f) * (sparkSpeed * Random.Range(0.4f, 1f));
            ShowSpark(point + n * 0.02f, onCharacter ? v * 0.4f : v, onCharacter ? _bloodLook! : _sparkLook!);
        }
        if (!onCharacter)
        {
            ShowPuff(point + n * 0.05f, n * 0.4f, 0.08f, 0.35f, smokeTime * 0.2f, new Vector3(0.55f, 0.52f, 0.47f), 0.6f);
        }
    }

    /// <summary>Makes every renderer of the character glow for <see cref="hitFlashTime"/> seconds.</summary>
    public void HitFlash(SceneObject character)
    {
        Build();
        for (int i = 0; i < _glows.Length; i++)
        {
            if (ReferenceEquals(_glows[i].Character, character) && _glows[i].End > 0f)
            {
                _glows[i].End = Time.Now + hitFlashTime;
                return;
            }
        }
        ref Glow g = ref _glows[_nextGlow];
        _nextGlow = (_nextGlow + 1) % _glows.Length;
        EndGlow(ref g);
        character.GetComponentsInChildren(_found);
        g.Character = character;
        g.End = Time.Now + hitFlashTime;
        for (int i = 0; i < _found.Count; i++)
        {
            MeshRenderer r = _found[i];
            g.Renderers.Add(r);
            g.Before.Add(r.OwnMaterial.Emission);
            r.OwnMaterial.Emission = hitGlow;
        }
        _found.Clear();
    }

    protected override void OnFrame()
    {
        float now = Time.Now;
        float dt = Time.Delta;
        for (int i = 0; i < _flashes.Length; i++)
        {
            ref Flash f = ref _flashes[i];
            if (f.End <= 0f)
            {
                continue;
            }
            float left = (f.End - now) / f.Duration;
            if (left <= 0f || f.Object.IsNoneOrGone())
            {
                Hide(ref f);
                continue;
            }
            f.Light.Intensity = f.Intensity * left;
        }
        for (int i = 0; i < _sparks.Length; i++)
        {
            ref Spark s = ref _sparks[i];
            if (s.End <= 0f)
            {
                continue;
            }
            if (now >= s.End || s.Object.IsNoneOrGone())
            {
                s.End = 0f;
                s.Object?.SetActive(false);
                continue;
            }
            s.Velocity += Gravity * dt;
            s.Object.Transform.Position += s.Velocity * dt;
        }
        for (int i = 0; i < _puffs.Length; i++)
        {
            UpdatePuff(ref _puffs[i], now, dt);
        }
        for (int i = 0; i < _glows.Length; i++)
        {
            if (_glows[i].End > 0f && now >= _glows[i].End)
            {
                EndGlow(ref _glows[i]);
            }
        }
    }

    protected override void OnDestroy()
    {
        for (int i = 0; i < _glows.Length; i++)
        {
            EndGlow(ref _glows[i]);
        }
    }

    private void ShowFlash(Vector3 at, Vector3 forward, Vector3 size, float range, float intensity, float duration)
    {
        Build();
        ref Flash f = ref _flashes[_nextFlash];
        _nextFlash = (_nextFlash + 1) % _flashes.Length;
        if (f.Object.IsNoneOrGone())
        {
            f = MakeFlash();
        }
        Vector3 up = MathF.Abs(forward.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        f.Object.Transform.SetPositionAndRotation(at, MathEx.LookRotation(forward, up));
        f.Object.Transform.LocalScale = size;
        f.Light.Range = range;
        f.Light.Intensity = intensity;
        f.Intensity = intensity;
        f.Duration = duration;
        f.End = Time.Now + duration;
        f.Object.SetActive(true);
    }

    private void ShowSpark(Vector3 at, Vector3 velocity, Material look)
    {
        ref Spark s = ref _sparks[_nextSpark];
        _nextSpark = (_nextSpark + 1) % _sparks.Length;
        if (s.Object.IsNoneOrGone())
        {
            s = MakeSpark();
        }
        s.Renderer.Material = look;
        s.Object.Transform.Position = at;
        s.Velocity = velocity;
        s.End = Time.Now + sparkTime * Random.Range(0.6f, 1f);
        s.Object.SetActive(true);
    }

    private void ShowPuff(Vector3 at, Vector3 drift, float size, float grownSize, float duration, Vector3 colour, float alpha)
    {
        ref Puff p = ref _puffs[_nextPuff];
        _nextPuff = (_nextPuff + 1) % _puffs.Length;
        if (p.Object.IsNoneOrGone())
        {
            p = MakePuff();
        }
        p.Object.Transform.Position = at;
        p.Drift = drift;
        p.Size = size;
        p.GrownSize = grownSize;
        p.Start = Time.Now;
        p.End = Time.Now + duration;
        p.Colour = colour;
        p.Alpha = alpha;
        UpdatePuff(ref p, Time.Now, 0f);
        p.Object.SetActive(true);
    }

    private static void UpdatePuff(ref Puff p, float now, float dt)
    {
        if (p.End <= 0f)
        {
            return;
        }
        if (now >= p.End || p.Object.IsNoneOrGone())
        {
            p.End = 0f;
            p.Object?.SetActive(false);
            return;
        }
        float age = (now - p.Start) / (p.End - p.Start);
        p.Object.Transform.Position += p.Drift * dt;
        p.Object.Transform.LocalScale = new Vector3(p.Size + (p.GrownSize - p.Size) * MathF.Sqrt(age));
        p.Renderer.Material!.Colour = new Vector4(p.Colour, p.Alpha * (1f - age));
    }

    private static void Hide(ref Flash f)
    {
        f.End = 0f;
        f.Object?.SetActive(false);
    }

    private static void EndGlow(ref Glow g)
    {
        for (int i = 0; i < g.Renderers.Count; i++)
        {
            if (!g.Renderers[i].Object.IsNoneOrGone())
            {
                g.Renderers[i].OwnMaterial.Emission = g.Before[i];
            }
        }
        g.Renderers.Clear();
        g.Before.Clear();
        g.Character = null;
        g.End = 0f;
    }

    /// <summary>Makes the pool's pieces once.</summary>
    private void Build()
    {
        if (_flashes.Length > 0)
        {
            return;
        }
        _flashLook = new Material { Colour = new Vector4(1f, 0.8f, 0.4f, 1f), Emission = new Vector3(1.5f, 0.95f, 0.35f) };
        _sparkLook = new Material { Colour = new Vector4(1f, 0.8f, 0.35f, 1f), Emission = new Vector3(1.6f, 1.1f, 0.4f) };
        _bloodLook = new Material { Colour = new Vector4(0.45f, 0.02f, 0.02f, 1f) };
        _flashes = new Flash[Math.Max(1, flashCount)];
        for (int i = 0; i < _flashes.Length; i++)
        {
            _flashes[i] = MakeFlash();
        }
        _sparks = new Spark[Math.Max(1, sparkCount)];
        for (int i = 0; i < _sparks.Length; i++)
        {
            _sparks[i] = MakeSpark();
        }
        _puffs = new Puff[Math.Max(1, puffCount)];
        for (int i = 0; i < _puffs.Length; i++)
        {
            _puffs[i] = MakePuff();
        }
        _glows = new Glow[16];
        for (int i = 0; i < _glows.Length; i++)
        {
            _glows[i] = new Glow { Renderers = [], Before = [] };
        }
    }

    private Flash MakeFlash()
    {
        SceneObject o = World.CreateObject("Muzzle Flash", Transform, active: false);
        MeshRenderer r = o.AddComponent<MeshRenderer>();
        r.Mesh = MeshKind.Sphere;
        r.Material = _flashLook;
        Light light = o.AddComponent<Light>();
        light.Kind = LightKind.Point;
        light.Colour = new Vector4(1f, 0.78f, 0.45f, 1f);
        return new Flash { Object = o, Light = light };
    }

    private Spark MakeSpark()
    {
        SceneObject o = World.CreateObject("Spark", Transform, active: false);
        o.Transform.LocalScale = new Vector3(0.025f);
        MeshRenderer r = o.AddComponent<MeshRenderer>();
        r.Mesh = MeshKind.Box;
        r.Material = _sparkLook;
        // Many at once, one mesh and two looks: drawn in one call per look.
        r.Instanced = true;
        return new Spark { Object = o, Renderer = r };
    }

    private Puff MakePuff()
    {
        SceneObject o = World.CreateObject("Smoke Puff", Transform, active: false);
        MeshRenderer r = o.AddComponent<MeshRenderer>();
        r.Mesh = MeshKind.Sphere;
        r.Material = new Material { Colour = new Vector4(0.3f, 0.3f, 0.3f, 0.5f) };
        return new Puff { Object = o, Renderer = r };
    }

    private struct Flash
    {
        public SceneObject Object;
        public Light Light;
        public float Intensity;
        public float Duration;
        public float End;
    }

    private struct Spark
    {
        public SceneObject Object;
        public MeshRenderer Renderer;
        public Vector3 Velocity;
        public float End;
    }

    private struct Puff
    {
        public SceneObject Object;
        public MeshRenderer Renderer;
        public Vector3 Drift;
        public Vector3 Colour;
        public float Size;
        public float GrownSize;
        public float Alpha;
        public float Start;
        public float End;
    }

    private struct Glow
    {
        public SceneObject? Character;
        public List<MeshRenderer> Renderers;
        public List<Vector3> Before;
        public float End;
    }
}
