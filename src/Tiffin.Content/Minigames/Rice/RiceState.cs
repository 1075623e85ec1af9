using System.Numerics;
using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Minigames.Rice;

/// <summary>
/// The key objects of the rice table, for tools that drive or inspect it (the autoplay player,
/// tests, benchmarks). It sits on the scene's "RiceTable" object. Every object a player touches has
/// a stable name: "Button_Form_{n}", "RiceHeap", "Form_{Name}", "Button_Return", "Button_Leave";
/// the camera is "RiceCamera" and the interface "RiceCanvas".
/// </summary>
public sealed class RiceState : Behaviour
{
    public const string ObjectName = "RiceTable";

    public Camera? Camera { get; internal set; }
    public RiceBoxChoose? Choice { get; internal set; }
    public RiceSpray? Spray { get; internal set; }
    public ReturnToMainFromRice? Return { get; internal set; }
    public GameObject? Heap { get; internal set; }
    public Transform? Grains { get; internal set; }
    /// <summary>The forms, in button order.</summary>
    public List<GameObject> Forms { get; } = new();
    public List<Button> FormButtons { get; } = new();
    public Button? ReturnButton { get; internal set; }
    public Button? LeaveButton { get; internal set; }
    public Image? Fade { get; internal set; }
    public Image? HoldToFill { get; internal set; }

    /// <summary>The rice table of a scene, if it is one.</summary>
    public static RiceState? In(Scene? scene) => scene?.Find(ObjectName)?.GetComponent<RiceState>();

    /// <summary>True once the overlay has faded away and the player can play.</summary>
    public bool IsPlayable => Fade == null || Fade.Color.A < 0.05f;

    /// <summary>Grains laid so far.</summary>
    public int GrainsLaid => Return?.Counter ?? 0;
}
