using System.Numerics;
using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Minigames.Rice;

/// <summary>
/// How full the chosen form looks: the laid grains go into the form (so they travel with it to
/// the lunch box), a layer of rice rises inside its rim, the heap gets smaller and the bar at the
/// top fills up to the full mark.
/// </summary>
public sealed class RiceFillView : Behaviour
{
    internal RiceBoxChoose? Choice;
    internal ReturnToMainFromRice? Return;
    internal RiceSpray? Spray;
    internal Transform? Grains;
    /// <summary>The rice layer of each form, in form order.</summary>
    internal List<Transform> Layers = new();
    internal Transform? Heap;
    internal Image? Bar;
    internal GameObject? BarPanel;
    internal float FullLayer = RiceModels.FullLayer;

    private Vector3 _heapScale = Vector3.One;
    private Transform? _layer;

    protected override void Awake()
    {
        if (Heap != null) _heapScale = Heap.LocalScale;
        foreach (var layer in Layers) layer.LocalScale = new Vector3(1f, 0.001f, 1f);
        if (Bar != null) Bar.FillAmount = 0f;
        if (Choice != null) Choice.OnBoxChosen += Chosen;
        if (Spray != null) Spray.OnRiceAdded += Added;
    }

    private void Chosen()
    {
        int i = (Choice?.BoxIndex ?? 0) - 1;
        if (i < 0 || i >= Layers.Count) return;
        _layer = Layers[i];
        Grains?.SetParent(_layer.Parent, true);
        if (BarPanel != null) BarPanel.Transform.ScaleIn(0.5f);
    }

    private void Added()
    {
        if (Return == null) return;
        float full = Math.Clamp(Return.Counter / (float)Math.Max(1, Return._requiredAmountToTransition), 0f, 1f);
        if (_layer != null) _layer.LocalScale = new Vector3(1f, MathF.Max(0.001f, full * FullLayer), 1f);
        if (Heap != null) Heap.LocalScale = _heapScale * (1f - 0.45f * full);
        if (Bar != null) Bar.FillAmount = Return.Counter / (float)Math.Max(1, Return._requiredAmount);
    }
}
