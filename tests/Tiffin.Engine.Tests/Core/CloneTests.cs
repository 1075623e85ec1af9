/*
 * Pins what Runtime.Instantiate copies and where the copy ends up. Holder has fields of many
 * kinds, and the first test fills them, clones the tree and checks them: references within the
 * tree lead to the copied counterparts, references out of it stay, and plain delegates are
 * dropped. It then changes the copy's collections and reads the original's, to prove that they
 * aren't shared. The other tests cover a parent in another scene and a template that is inactive.
 */
using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Engine.Tests.Core;

public class CloneTests
{
    private sealed class Holder : Behaviour
    {
        public int Count;
        /// <summary>
        /// Starts at -1, so an Awake that never ran can be told from one that saw a count of zero.
        /// </summary>
        public int CountSeenInAwake = -1;
        public GameObject? Part;
        public Transform? Outside;
        public Holder? Self;
        public List<Holder> Peers = new();
        public Transform[] Parts = [];
        public List<int> Numbers = new();
        public Dictionary<string, Holder> ByName = new();
        public HashSet<GameObject> Seen = new();
        public EventList Clicked = new();
        public Action? Callback;
        public event Action? Changed;
        /// <summary>
        /// An event can be compared with null only inside its own class, so the test asks through
        /// this property.
        /// </summary>
        public bool HasSubscribers => Changed != null;

        /// <summary>
        /// Keeps Count as Awake found it. The test expects 5 on the copy, so field values must be
        /// in place before the creation step runs.
        /// </summary>
        protected internal override void Awake() => CountSeenInAwake = Count;
        public void Bump() => Count++;
    }

    [Fact]
    public void ACloneCopiesTheCurrentStateWithReferencesInsideTheTreeRemapped()
    {
        var kit = new EngineKit();
        var outside = kit.Scene.CreateObject("Outside");
        var original = kit.Scene.CreateObject("Original");
        var holder = original.AddComponent<Holder>();
        // State changed after the object was built, including a child added at run time.
        var part = original.CreateChild("Part");
        part.Transform.LocalPosition = new Vector3(0, 2, 0);
        var partHolder = part.AddComponent<Holder>();
        // Lives outside the cloned tree. Together with partHolder it puts a reference that must be
        // remapped and one that must not into the same list.
        var stranger = outside.AddComponent<Holder>();
        holder.Count = 5;
        holder.Part = part;
        holder.Outside = outside.Transform;
        holder.Self = holder;
        holder.Peers = new List<Holder> { partHolder, stranger };
        holder.Parts = [part.Transform, outside.Transform];
        holder.Numbers = new List<int> { 1, 2 };
        holder.ByName["part"] = partHolder;
        holder.Seen.Add(part);
        // The target is passed beside the lambda and not captured by it, which lets a clone bind
        // the same call to another target. The plain Callback below has no such separate target
        // and is expected to be null on the copy.
        holder.Clicked.Add(holder, h => h.Bump());
        holder.Callback = () => { };
        holder.Changed += () => { };

        var copyGo = kit.Runtime.Instantiate(original, new Vector3(10, 0, 0), Quaternion.Identity, null);
        var copy = copyGo.GetComponent<Holder>()!;
        var copyPart = copyGo.Transform.Find("Part")!.GameObject;
        var copyPartHolder = copyPart.GetComponent<Holder>()!;

        Assert.Equal(5, copy.Count);
        Assert.Equal(5, copy.CountSeenInAwake);
        // The root's new position (10, 0, 0) plus the part's local (0, 2, 0).
        Assert.Equal(new Vector3(10, 2, 0), copyPart.Transform.Position);
        Assert.Same(copyPart, copy.Part);
        Assert.Same(copy, copy.Self);
        Assert.Same(outside.Transform, copy.Outside);
        // Mixed list: the first entry is remapped, the second kept, and the order stays.
        Assert.Equal(new[] { copyPartHolder, stranger }, copy.Peers);
        Assert.Equal(new[] { copyPart.Transform, outside.Transform }, copy.Parts);
        Assert.Same(copyPartHolder, copy.ByName["part"]);
        Assert.Equal(new[] { copyPart }, copy.Seen);
        Assert.Null(copy.Callback);
        Assert.False(copy.HasSubscribers);

        // The copies own their collections.
        copy.Numbers.Add(3);
        copy.ByName.Clear();
        copy.Seen.Clear();
        Assert.Equal(new[] { 1, 2 }, holder.Numbers);
        Assert.Single(holder.ByName);
        Assert.Single(holder.Seen);

        // A scene-bound call rebinds to the copy.
        copy.Clicked.Invoke();
        // Only the copy goes from 5 to 6. A call still bound to the original would give (6, 5).
        Assert.Equal((5, 6), (holder.Count, copy.Count));
        holder.Clicked.Invoke();
        Assert.Equal((6, 6), (holder.Count, copy.Count));
    }

    [Fact]
    public void ACloneUnderAParentKeepsItsLocalPoseAndJoinsTheParentsScene()
    {
        var kit = new EngineKit();
        kit.Runtime.Scenes.Register("other", _ => { });
        var other = kit.Runtime.Scenes.LoadSceneNow("other", LoadSceneMode.Additive);
        var parent = other.CreateObject("Parent");
        parent.Transform.Position = new Vector3(0, 0, 5);
        var original = kit.Scene.CreateObject("Original");
        original.Transform.LocalPosition = new Vector3(1, 0, 0);
        original.Transform.LocalScale = new Vector3(2f);

        // Without a position argument the local pose is kept and read under the new parent: local
        // (1, 0, 0) under (0, 0, 5) gives (1, 0, 5).
        var copy = kit.Runtime.Instantiate(original, parent.Transform);
        Assert.Same(other, copy.Scene);
        Assert.Equal(new Vector3(1, 0, 5), copy.Transform.Position);
        Assert.Equal(new Vector3(2f), copy.Transform.LocalScale);
    }

    [Fact]
    public void AnInactiveOriginalGivesAnInactiveCopyThatWakesWhenActivated()
    {
        var kit = new EngineKit();
        var original = kit.Scene.CreateObject("Template");
        original.SetActive(false);
        // Added after the object is switched off, so Awake doesn't run on the template. Probe's
        // counters are ordinary fields that a clone copies, so a template that had already woken
        // would start the copy above zero.
        original.AddComponent<Probe>();
        var copy = kit.Runtime.Instantiate(original);
        var probe = copy.GetComponent<Probe>()!;
        Assert.False(copy.ActiveSelf);
        Assert.Equal(0, probe.Awakes);
        copy.SetActive(true);
        // Activation runs Awake and OnEnable at once, but Start needs a frame.
        kit.Frame();
        Assert.Equal((1, 1, 1), (probe.Awakes, probe.Enables, probe.Starts));
        Assert.Equal(0, original.GetComponent<Probe>()!.Awakes);
    }
}
