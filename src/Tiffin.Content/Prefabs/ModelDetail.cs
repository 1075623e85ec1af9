using Tiffin.Engine;

namespace Tiffin.Content.Prefabs;

/// <summary>
/// Coarser versions of a built model for when it is drawn small: the same shapes made again with
/// fewer segments, each for a size on screen below which its facets stay within a pixel of the
/// true curves. Most of the food and the customer cover a hundred pixels or less, where the full
/// models spend many of their triangles on detail nobody can see.
/// </summary>
public static class ModelDetail
{
    /// <summary>The sizes on screen (the diagonal of the model's bounds, in pixels) a version is made for.</summary>
    public static readonly float[] Sizes = [640, 452, 320, 226, 160, 113, 80, 57, 40, 28, 20];

    /// <summary>How many pixels a coarse version's surface may fall inside the full shape's.</summary>
    public const float PixelError = 1f;

    /// <summary>A version is kept only when it has at most this share of the triangles of the next finer one.</summary>
    public const float KeepShare = 0.85f;

    private static readonly Queue<Action> Queue = new();
    private static readonly object Gate = new();
    private static bool _started, _working;
    private static Exception? _failure;

    /// <summary>
    /// Builds the model in full with <paramref name="model"/> and returns it; its coarser versions,
    /// through the same method, follow on a worker (see <see cref="AddLodsLater"/>).
    /// </summary>
    public static Mesh Build(Func<ModelBuilder, Mesh> model)
    {
        var full = model(new ModelBuilder());
        AddLodsLater(full, tolerance => model(new ModelBuilder { Tolerance = tolerance }));
        return full;
    }

    /// <summary>
    /// Has the versions (see <see cref="AddLods"/>) made on a worker, which hangs them on the mesh
    /// when done; until then the mesh is drawn in full. Making them costs several times the full
    /// model, and the first scene's models are made on the drawing thread before anything is shown,
    /// so the worker only begins once <see cref="Start"/> is called. <paramref name="coarse"/> runs
    /// on the worker.
    /// </summary>
    public static void AddLodsLater(Mesh full, Func<float, Mesh> coarse)
    {
        lock (Gate)
        {
            Queue.Enqueue(() => AddLods(full, coarse));
            Wake();
        }
    }

    /// <summary>Lets the worker make the versions asked for so far and from now on (window runs
    /// call it once the first frame is out).</summary>
    public static void Start()
    {
        lock (Gate)
        {
            _started = true;
            Wake();
        }
    }

    // Under the gate.
    private static void Wake()
    {
        if (!_started || _working || Queue.Count == 0) return;
        _working = true;
        Task.Run(Work);
    }

    private static void Work()
    {
        while (true)
        {
            Action next;
            lock (Gate)
            {
                if (Queue.Count == 0)
                {
                    _working = false;
                    Monitor.PulseAll(Gate);
                    return;
                }
                next = Queue.Dequeue();
            }
            // A version that cannot be made leaves its mesh drawn in full; the first such fault is
            // kept for whoever waits on the versions.
            try { next(); }
            catch (Exception e) { lock (Gate) _failure ??= e; }
        }
    }

    /// <summary>Makes on this thread whatever versions are still waiting, and waits for the worker's
    /// (rethrowing a fault the worker met).</summary>
    public static void WaitForLods()
    {
        while (true)
        {
            Action next;
            lock (Gate)
            {
                if (Queue.Count == 0)
                {
                    while (_working) Monitor.Wait(Gate);
                    if (_failure is { } failure) throw new InvalidOperationException("a coarser version of a model could not be made", failure);
                    return;
                }
                next = Queue.Dequeue();
            }
            next();
        }
    }

    /// <summary>Hangs on <paramref name="full"/> the versions <paramref name="coarse"/> builds for a
    /// tolerance in model units (see <see cref="ModelBuilder.Tolerance"/>), those that save enough.</summary>
    public static void AddLods(Mesh full, Func<float, Mesh> coarse)
    {
        float diagonal = full.Bounds.Size.Length();
        if (diagonal <= 0f) return;
        var lods = new List<MeshLod>();
        int finer = full.TriangleCount;
        foreach (float size in Sizes)
        {
            var mesh = coarse(PixelError * diagonal / size);
            if (mesh.TriangleCount > finer * KeepShare) continue;
            mesh.Name = $"{full.Name} below {size:0}px";
            lods.Add(new MeshLod(mesh, size));
            finer = mesh.TriangleCount;
        }
        full.Lods = lods;
    }
}
