using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Tiffin.Engine;

// Ray casts and overlap queries. Every query first moves bodies to their transforms. Triggers are
// never hit by rays, nor is a collider that contains the ray's origin.
public sealed partial class PhysicsWorld
{
    private readonly struct RawHit(Collider collider, float distance, Vector3 normal)
    {
        public readonly Collider Collider = collider;
        public readonly float Distance = distance;
        public readonly Vector3 Normal = normal;
    }

    // Sorting through a cached comparison keeps ray casts free of allocation (an IComparer is wrapped
    // in a new delegate on every sort).
    /// <summary>Nearest first; equal distances in the order the colliders were first put in the world.</summary>
    private static readonly Comparison<RawHit> HitOrder = static (a, b) =>
    {
        int d = a.Distance.CompareTo(b.Distance);
        return d != 0 ? d : a.Collider.Id.CompareTo(b.Collider.Id);
    };

    private static readonly Comparison<Collider> ColliderOrder = static (a, b) => a.Id.CompareTo(b.Id);

    private readonly struct ProxySink(List<IDynamicTreeProxy> into) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => into.Add(item);
    }

    private int _rayMask;
    private int _stamp;
    private readonly List<RawHit> _rawHits = new();
    private readonly List<RaycastHit> _scratchHits = new();
    private readonly List<IDynamicTreeProxy> _proxies = new();
    private DynamicTree.RayCastFilterPre _rayPre = null!;
    private DynamicTree.RayCastFilterPost _rayPostNearest = null!;
    private DynamicTree.RayCastFilterPost _rayPostAll = null!;
    private readonly SphereShape _probe = new(0.5f);

    private void InitQueries()
    {
        _rayPre = RayPre;
        _rayPostNearest = static r => r.Lambda > InsideEpsilon;
        _rayPostAll = RayPostAll;
    }

    private bool RayPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape s) return false;
        var c = s.Owner;
        return !c.IsTrigger && (_rayMask & (1 << c.GameObject.Layer)) != 0;
    }

    private bool RayPostAll(DynamicTree.RayCastResult r)
    {
        if (r.Lambda > InsideEpsilon) if (r.Entity is IColliderShape s) _rawHits.Add(new RawHit(s.Owner, r.Lambda, r.Normal));
        return false;
    }

    private static float MaxLambda(float maxDistance) => float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;

    /// <summary>The nearest hit along the ray (triggers and colliders containing the origin are not hit).</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hit = default;
        if (_world == null || !(maxDistance > 0) || !TryNormalize(ray.Direction, out var dir)) return false;
        SyncTransforms();
        _rayMask = layerMask;
        if (!_world.DynamicTree.RayCast(ray.Origin, dir, MaxLambda(maxDistance), _rayPre, _rayPostNearest, out var proxy, out var normal, out float lambda))
            return false;
        if (proxy is not IColliderShape s) return false;
        hit = new RaycastHit(s.Owner, ray.Origin + dir * lambda, SafeNormal(normal), lambda);
        return true;
    }

    public bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(ray, out _, maxDistance, layerMask);

    /// <summary>Every hit along the ray ordered by distance (ties in a stable order).</summary>
    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        int n = RaycastAll(ray, _scratchHits, maxDistance, layerMask);
        var result = n == 0 ? [] : _scratchHits.ToArray();
        _scratchHits.Clear();
        return result;
    }

    /// <summary>Fills <paramref name="results"/> with every hit ordered by distance, one per collider; returns the count (no allocation).</summary>
    public int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        results.Clear();
        if (_world == null || !(maxDistance > 0) || !TryNormalize(ray.Direction, out var dir)) return 0;
        SyncTransforms();
        _rayMask = layerMask;
        _rawHits.Clear();
        _world.DynamicTree.RayCast(ray.Origin, dir, MaxLambda(maxDistance), _rayPre, _rayPostAll, out _, out _, out _);
        if (_rawHits.Count > 1) CollectionsMarshal.AsSpan(_rawHits).Sort(HitOrder);
        int stamp = ++_stamp;
        for (int i = 0; i < _rawHits.Count; i++)
        {
            var h = _rawHits[i];
            if (h.Collider.Stamp == stamp) continue; // a mesh hit on several faces counts once, at its nearest
            h.Collider.Stamp = stamp;
            results.Add(new RaycastHit(h.Collider, ray.Origin + dir * h.Distance, SafeNormal(h.Normal), h.Distance));
        }
        _rawHits.Clear();
        return results.Count;
    }

    /// <summary>Colliders (not triggers unless asked) overlapping a sphere, in a stable order.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers, bool includeTriggers = false)
    {
        results.Clear();
        if (_world == null) return 0;
        SyncTransforms();
        radius = Math.Max(radius, Collider.MinimumSize * 0.5f);
        _probe.Radius = radius;
        var box = new JBoundingBox(center - new Vector3(radius), center + new Vector3(radius));
        _proxies.Clear();
        var sink = new ProxySink(_proxies);
        _world.DynamicTree.Query(ref sink, in box);
        int stamp = ++_stamp;
        JQuaternion identity = JQuaternion.Identity;
        JVector pos = center;
        for (int i = 0; i < _proxies.Count; i++)
        {
            if (_proxies[i] is not IColliderShape s) continue;
            var c = s.Owner;
            if (c.Stamp == stamp || (!includeTriggers && c.IsTrigger) || (layerMask & (1 << c.GameObject.Layer)) == 0) continue;
            var shape = (RigidBodyShape)_proxies[i];
            var jb = shape.RigidBody;
            JQuaternion q = jb.Orientation;
            JVector p = jb.Position;
            if (!NarrowPhase.Overlap(_probe, shape, identity, q, pos, p)) continue;
            c.Stamp = stamp;
            results.Add(c);
        }
        _proxies.Clear();
        if (results.Count > 1) CollectionsMarshal.AsSpan(results).Sort(ColliderOrder);
        return results.Count;
    }

    /// <summary>Colliders overlapping a sphere (allocates the array).</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, bool includeTriggers = false)
    {
        var list = new List<Collider>();
        OverlapSphere(center, radius, list, layerMask, includeTriggers);
        return list.ToArray();
    }
}
