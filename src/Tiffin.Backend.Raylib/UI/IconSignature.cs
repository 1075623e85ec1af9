using System.Numerics;
using Tiffin.Backend.Raylib.Rendering;
using Tiffin.Engine;
using Color = Tiffin.Engine.Color;
using Mesh = Tiffin.Engine.Mesh;

namespace Tiffin.Backend.Raylib.UI;

/// <summary>
/// What a model icon looks like, as a key: each mesh it shows (the same mesh object at the same
/// version), its material's colours and gloss, and its pose relative to the model (to a fine grid,
/// so the same food placed elsewhere gives the same key). Two models with equal signatures draw
/// the same picture, so a food's icon is drawn once and reused by every later scene.
/// </summary>
internal sealed class IconSignature : IEquatable<IconSignature>
{
    private const float Grid = 8192f;

    private readonly record struct Part(Mesh Mesh, int Version, Color Color, Color Emission, float Gloss, bool Unlit, Matrix4x4 Pose);

    private readonly Part[] _parts;
    private readonly int _hash;

    private IconSignature(Part[] parts)
    {
        _parts = parts;
        var hash = new HashCode();
        foreach (var p in parts) hash.Add(p);
        _hash = hash.ToHashCode();
    }

    public static IconSignature Of(GameObject model)
    {
        Matrix4x4.Invert(model.Transform.LocalToWorldMatrix, out var toModel);
        var parts = new List<Part>();
        foreach (var (mr, mesh, pose) in SceneRenderer.Parts(model, toModel))
        {
            var m = mr.Material!;
            parts.Add(new Part(mesh, mesh.Version, m.Color, m.Emission, m.Glossiness, m.Unlit, Snap(pose)));
        }
        return new IconSignature(parts.ToArray());
    }

    private static Matrix4x4 Snap(Matrix4x4 m)
    {
        static float S(float v) => MathF.Round(v * Grid) / Grid + 0f; // + 0f folds -0 into 0
        return new Matrix4x4(S(m.M11), S(m.M12), S(m.M13), S(m.M14), S(m.M21), S(m.M22), S(m.M23), S(m.M24),
                             S(m.M31), S(m.M32), S(m.M33), S(m.M34), S(m.M41), S(m.M42), S(m.M43), S(m.M44));
    }

    public bool Equals(IconSignature? other)
    {
        if (other is null || other._hash != _hash || other._parts.Length != _parts.Length) return false;
        for (int i = 0; i < _parts.Length; i++)
        {
            var a = _parts[i]; var b = other._parts[i];
            if (!ReferenceEquals(a.Mesh, b.Mesh) || a.Version != b.Version || a.Color != b.Color || a.Emission != b.Emission ||
                a.Gloss != b.Gloss || a.Unlit != b.Unlit || a.Pose != b.Pose) return false;
        }
        return true;
    }

    public override bool Equals(object? obj) => Equals(obj as IconSignature);
    public override int GetHashCode() => _hash;
}
