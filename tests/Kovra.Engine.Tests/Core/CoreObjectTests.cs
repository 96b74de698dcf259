/*
 * Tests how objects are copied, looked up and destroyed. The copy tests build a tree with
 * BuildTemplate or by hand, call Behaviour.Instantiate, and compare the copy with its source,
 * mostly through Linker, a component holding references into the tree, one out of it, and private
 * state. Linker writes to the shared journal in Awake, so a test can see whether a template or
 * copy woke and with which values. xUnit makes a new instance of the class per test case, so each
 * case has its own host and journal.
 */
using Microsoft.Xna.Framework;

namespace Kovra.Engine.Tests;

public sealed class CoreObjectTests : IDisposable
{
    private readonly GameHost _host = Kit.NewHost();
    private readonly Journal _journal = new();
    public void Dispose() => _host.Dispose();

    public sealed class Linker : MonoBehaviour
    {
        public Transform? Inside;
        public Linker? Peer;
        public GameObject? Outside;
        public List<Transform> Many = new();
        public int Number;
        public Journal? Journal;
        /// <summary>
        /// Unmarked private state: 7 until Scramble makes it 99. A copy that reads 7 shows the
        /// field kept its initial value and was not copied.
        /// </summary>
        private int _private = 7;
        [SerializeField] private int _authored;
        public int Private => _private;
        public int Authored { get => _authored; set => _authored = value; }
        public void Scramble() => _private = 99;
        protected internal override void Awake() => Journal?.Add("Awake:" + name + ":" + Number);
    }

    /// <summary>
    /// Makes Enemy with child Eye and grandchild Hidden, and puts a Linker on Enemy and on Hidden.
    /// Inside, Peer and Many point into the tree, so a copy must redirect them; Outside points out
    /// of it, so a copy must keep it.
    /// </summary>
    private GameObject BuildTemplate(GameObject outside)
    {
        var root = GameObject.CreateTemplate("Enemy");
        _host.World.Build(() =>
        {
            var eye = new GameObject("Eye");
            eye.transform.SetParent(root.transform, false);
            eye.transform.localPosition = new Vector3(1, 2, 0);
            eye.tag = "Eye";
            eye.layer = 5;
            var hidden = new GameObject("Hidden");
            hidden.transform.SetParent(eye.transform, false);
            hidden.SetActive(false);
            var hiddenLinker = hidden.AddComponent<Linker>();
            var main = root.AddComponent<Linker>();
            main.Inside = eye.transform;
            main.Peer = hiddenLinker;
            main.Outside = outside;
            main.Many.Add(eye.transform);
            main.Number = 3;
            main.Journal = _journal;
            main.Authored = 11;
            main.Scramble();
        });
        return root;
    }

    [Fact]
    public void A_template_never_wakes_and_its_copies_are_deep_with_inner_references_remapped()
    {
        var outside = new GameObject("Outside");
        var template = BuildTemplate(outside);
        // Two frames give the template the chance to wake before the journal is checked.
        _host.StepFrames(2);
        Assert.Empty(_journal.Lines);
        Assert.Null(GameObject.Find("Enemy"));

        var copy = Behaviour.Instantiate(template);
        // The 3 shows that the fields were filled before Awake ran. Hidden adds no line: its copy
        // is inactive, and its Linker was never given a journal.
        Assert.Equal("Awake:Enemy(Clone):3", _journal.ToString());
        var src = template.GetComponent<Linker>()!;
        var dst = copy.GetComponent<Linker>()!;
        var eye = copy.transform.Find("Eye")!;
        Assert.NotSame(src, dst);
        Assert.Same(eye, dst.Inside);
        Assert.Same(eye, dst.Many[0]);
        // The list itself must be a new one, or adding to the copy's list would change the
        // template's.
        Assert.NotSame(src.Many, dst.Many);
        Assert.Same(eye.Find("Hidden")!.gameObject.GetComponent<Linker>(), dst.Peer);
        Assert.Same(outside, dst.Outside);          // references out of the tree are kept
        Assert.Equal(11, dst.Authored);             // marked private fields are copied
        Assert.Equal(7, dst.Private);               // other private fields are not
        Assert.Equal(("Eye", 5, new Vector3(1, 2, 0)), (eye.tag, eye.gameObject.layer, eye.localPosition));
        Assert.False(eye.Find("Hidden")!.gameObject.activeSelf);
        Assert.True(copy.activeInHierarchy);
        Assert.False(copy.isTemplate);
        Assert.Same(_host.World.ActiveScene, copy.scene);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Instantiating_under_a_parent(bool worldPositionStays)
    {
        var template = BuildTemplate(new GameObject("Outside"));
        template.transform.position = new Vector3(4, 0, 0);
        var parent = new GameObject("Parent").transform;
        parent.position = new Vector3(10, 10, 0);
        var copy = Behaviour.Instantiate(template, parent, worldPositionStays);
        Assert.Same(parent, copy.transform.parent);
        // Keeping the world place leaves the copy at the template's (4, 0). Otherwise (4, 0) is
        // taken as local to the parent at (10, 10), which gives (14, 10).
        Assert.Equal(worldPositionStays ? new Vector3(4, 0, 0) : new Vector3(14, 10, 0), copy.transform.position);
        Assert.Equal(1, parent.childCount);
    }

    [Fact]
    public void A_copy_of_a_child_made_at_the_root_stands_where_the_child_stands()
    {
        var parent = new GameObject("Parent").transform;
        parent.position = new Vector3(5, 5, 0);
        parent.localMirrored = true;
        var child = new GameObject("Child").transform;
        child.SetParent(parent, false);
        child.localPosition = new Vector3(1, 0, 0);
        var copy = Behaviour.Instantiate(child.gameObject);
        Assert.Null(copy.transform.parent);
        // The mirrored parent flips the child's local x from 1 to -1, and 5 - 1 = 4. With no
        // parent, the copy must hold this world place and the mirroring itself.
        Assert.Equal(new Vector3(4, 5, 0), copy.transform.position);
        Assert.True(copy.transform.isMirrored);
    }

    [Fact]
    public void Instantiating_a_component_returns_the_same_component_of_the_copy()
    {
        var template = BuildTemplate(new GameObject("Outside"));
        var src = template.GetComponent<Linker>()!;
        var dst = Behaviour.Instantiate(src);
        Assert.NotSame(src, dst);
        Assert.Equal("Enemy(Clone)", dst.name);
        Assert.Equal(3, dst.Number);
    }

    [Fact]
    public void Instantiating_a_live_object_copies_its_current_state()
    {
        var live = new GameObject("Live").AddComponent<Linker>(l => { l.Number = 5; l.Journal = _journal; });
        // Set after the component was configured with 5, so reading 8 on the copy proves that the
        // current value is taken, not the first one.
        live.Number = 8;
        var copy = Behaviour.Instantiate(live.gameObject, new Vector3(1, 2, 3), 45f);
        Assert.Equal(8, copy.GetComponent<Linker>()!.Number);
        Assert.Equal(new Vector3(1, 2, 3), copy.transform.position);
        Assert.Equal(45f, copy.transform.eulerAngles.Z, 3);
    }

    [Fact]
    public void Components_are_found_on_the_object_in_children_and_in_parents()
    {
        var root = new GameObject("Root");
        var mid = new GameObject("Mid");
        mid.transform.SetParent(root.transform);
        var leaf = new GameObject("Leaf");
        leaf.transform.SetParent(mid.transform);
        var top = root.AddComponent<Linker>();
        var deep = leaf.AddComponent<Linker>();
        // Turning Mid off also makes Leaf inactive in the hierarchy, although Leaf's own flag
        // stays on.
        mid.SetActive(false);

        Assert.Same(top, root.GetComponent<Linker>());
        // Only the Linker on Root counts here, since the one on Leaf sits below the inactive Mid.
        Assert.Single(root.GetComponentsInChildren<Linker>());
        Assert.Equal(2, root.GetComponentsInChildren<Linker>(includeInactive: true).Length);
        Assert.Same(deep, mid.GetComponentInChildren<Linker>(includeInactive: true));
        Assert.Null(mid.GetComponentInChildren<Linker>());
        Assert.Same(deep, leaf.GetComponentInParent<Linker>(includeInactive: true));
        Assert.Same(top, leaf.GetComponentInParent<Linker>());     // inactive objects on the way up are skipped
        mid.SetActive(true);
        Assert.Same(deep, leaf.GetComponentInParent<Linker>());
        Assert.Same(top, mid.GetComponentInParent<Linker>());
        Assert.True(leaf.TryGetComponent<Linker>(out var found) && found == deep);
        Assert.Null(leaf.GetComponent<Camera>());
    }

    /// <summary>
    /// A bare name matches at any depth, while a path must begin at a root object: Root/Mid/Leaf is
    /// found, but Mid/Leaf is not.
    /// </summary>
    [Theory]
    [InlineData("Leaf", true)]
    [InlineData("Root/Mid/Leaf", true)]
    [InlineData("Mid/Leaf", false)]
    [InlineData("Hidden", false)]      // inactive objects are not found by name
    [InlineData("Nobody", false)]
    public void Objects_are_found_by_name_or_path(string query, bool found)
    {
        var root = new GameObject("Root");
        var mid = new GameObject("Mid");
        mid.transform.SetParent(root.transform);
        new GameObject("Leaf").transform.SetParent(mid.transform);
        var hidden = new GameObject("Hidden");
        hidden.SetActive(false);
        Assert.Equal(found, GameObject.Find(query) is not null);
    }

    [Fact]
    public void Destroyed_objects_read_as_false_and_calls_on_them_are_harmless()
    {
        var go = new GameObject("Gone");
        var linker = go.AddComponent<Linker>();
        // Takes effect at once: the object reads as false on the next line, with no frame in
        // between, and its component counts as destroyed too.
        EngineObject.DestroyImmediate(go);
        Assert.False(go);
        Assert.True(EngineObject.IsNullOrDestroyed(linker));
        // Destroying something already destroyed, or null, must neither throw here nor upset the
        // frame that follows.
        EngineObject.Destroy(go);
        EngineObject.Destroy(null);
        _host.Step();
        // Copying is the exception to the harmless calls: a destroyed source is refused with an
        // exception.
        Assert.Throws<ArgumentException>(() => Behaviour.Instantiate(go));
    }
}
