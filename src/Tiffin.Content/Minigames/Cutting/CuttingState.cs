using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Minigames.Cutting;

/// <summary>
/// The key objects of a cutting board, for tools that drive or inspect it (the autoplay player,
/// tests, benchmarks). It sits on the scene's "Cutting" object. Stable names: "Button_Next",
/// "Button_Leave", the hint "Hint_HoldToCut"; the camera is "CuttingCamera" and the interface
/// "CuttingCanvas". Tossed pieces carry the names of their templates ("Fruit_{Kind}", "Half_1",
/// "Half_2", "Quarter_1", "Quarter_2", and "Half_{Kind}" for a half tossed again).
/// </summary>
public sealed class CuttingState : Behaviour
{
    public const string ObjectName = "Cutting";

    public CuttingFruit Fruit { get; internal set; } = CuttingFruits.Apples;
    public Camera? Camera { get; internal set; }
    public Cutter? Cutter { get; internal set; }
    public AppleThrower? Thrower { get; internal set; }
    public ReturnToMainFromNinja? Return { get; internal set; }
    public CuttingTutorial? Tutorial { get; internal set; }
    public Trail? Trail { get; internal set; }
    public Image? Fade { get; internal set; }
    public Image? Hint { get; internal set; }
    public Button? NextButton { get; internal set; }
    public Button? LeaveButton { get; internal set; }

    /// <summary>The cutting board of a scene, if it is one.</summary>
    public static CuttingState? In(Scene? scene) => scene?.Find(ObjectName)?.GetComponent<CuttingState>();

    /// <summary>True once the board's overlay has faded away and the player can play.</summary>
    public bool IsPlayable => Fade == null || Fade.Color.A < 0.05f;

    /// <summary>Quarters made so far (two for every half cut).</summary>
    public int Quarters => Thrower?._amountQuatres ?? 0;

    /// <summary>Quarters the round makes when every fruit is cut.</summary>
    public int QuartersToMake => 4 * (Thrower?._appleStartAmount ?? 0);

    /// <summary>True once every whole fruit and every half has been cut.</summary>
    public bool AllCut => Thrower != null && Quarters >= QuartersToMake;

    /// <summary>The pieces of this board in flight that a cut still splits (whole fruit and halves).</summary>
    public IEnumerable<Cuttable> PiecesToCut()
    {
        foreach (var piece in Runtime.FindObjectsOfType<Cuttable>())
            if (piece.GameObject.Scene == GameObject.Scene && piece.Part != Parts.Quad && !piece.GameObject.IsDestroyed) yield return piece;
    }
}
