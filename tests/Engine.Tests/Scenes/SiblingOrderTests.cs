/*
 * Replays short edit scripts on real siblings and on a plain list of names, and fails where the
 * two orders part. Run interprets a script word by word, and a Place supplies the operations that
 * differ between children of a parent and roots of a scene, so both theories share the same
 * scripts. AssertOrder compares at each checkpoint, then in all three ways at the end. Two
 * separate tests cover changes made in the middle of an operation: destruction callbacks during an
 * unload, and edits during an enumeration.
 */
namespace Engine.Tests.Scenes;

/// <summary>
/// Sibling order after removals, additions and moves, under a parent and at the top of a scene, checked
/// against a plain list doing the same. Scripts are words: "-x" destroys x now, "*x" schedules its
/// destruction and "!" runs the frame that carries it out, "+x" adds a new x at the end, "&lt;x" takes x
/// away and brings it back (last), "^x" / "$x" make it first / last, "x@n" sets its index to n, and "?e",
/// "?i" and "?s" check the order at that point by enumerating, by reading each index, or by asking each
/// object for its sibling index. Any reading may tidy the siblings up, so each checkpoint reads one way.
/// </summary>
public sealed class SiblingOrderTests : EngineTest
{
    private const string Initial = "abcdefgh";

    /// <summary>
    /// Worked through, "-a -b c@0 -d e@5 f@-3 ?i" goes from abcdefgh to cdefgh, stays so at c@0,
    /// becomes cefgh, then cfghe because 5 is clamped to the end, then fcghe because -3 is clamped
    /// to 0.
    /// </summary>
    public static TheoryData<string> Scripts => new()
    {
        "-a -b -c -d ?i",
        "-a -b -c -d ?s",
        "-b -d ?e",
        "-h -g -f ?i",
        "-b -d -f -h -a ?i",
        "-b -d -f -h -a ?s",
        "-a ?e -c ?i -e ?s -g ?e",
        "-a -b -c -d -e -f -g -h +i +j ?e",
        "*a *b *c *d *e *f ! +i ?i",
        "*h *g *b ! ?s *a *c ! ?e",
        "-c +i -e +j -a +k ?e",
        "-c +i -e +j -a +k ?i",
        "-b ^h -d $a -f ?s",
        "-a -b c@0 -d e@5 f@-3 ?i",
        "-c <a <b -e ?e <d ?i",
        "-a -c -e -g ^h $b ?i d@1 -f +i ^i ?s",
        "<a <b <c <d <e <f -g -a ?s -h ?e",
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Children_keep_the_order_a_list_would(string script)
    {
        var parent = new SceneObject("parent").transform;
        Run(script, new Place(
            name => Child(parent, name).sceneObject,
            child =>
            {
                child.SetParent(null);
                child.SetParent(parent);
            },
            () => Names(parent.children),
            () => Enumerable.Range(0, parent.childCount).Select(i => parent.GetChild(i).name)));
    }

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Scene_roots_keep_the_order_a_list_would(string script)
    {
        var scene = SceneManager.activeScene;
        Run(script, new Place(
            name => new SceneObject(name),
            root =>
            {
                // Roots have no parent to leave, so going away means a trip through the kept
                // scene.
                SceneManager.MoveToScene(root.sceneObject, SceneManager.keptScene);
                SceneManager.MoveToScene(root.sceneObject, scene);
            },
            () =>
            {
                // For roots, the enumerating read goes through GetRootObjects and the indexed read
                // through rootObjects.
                var roots = new List<SceneObject>();
                scene.GetRootObjects(roots);
                return roots.Select(root => root.name);
            },
            () => scene.rootObjects.Select(root => root.name)));
    }

    [Fact]
    public void Unloading_a_scene_survives_destruction_callbacks_that_destroy_other_roots()
    {
        var scene = SceneManager.CreateScene("doomed");
        SceneManager.SetActiveScene(scene);
        var objects = Initial.Select(name => new SceneObject(name.ToString())).ToArray();
        // Each object takes an older one two places before it down with it, leaving holes inside the roots.
        for (int i = 2; i < objects.Length; i++)
            objects[i].AddComponent<DestroysOnDestroy>().victim = objects[i - 2];
        // Victims run from "c" taking "a" to "h" taking "f", so six of the eight objects can be
        // reached both by the unload and by another's callback.
        foreach (var obj in objects)
            obj.AddComponent<Probe>();
        Probe.Take();

        SceneManager.UnloadScene(scene);

        Assert.All(objects, obj => Assert.True(obj.isDestroyed));
        Assert.Equal(0, scene.rootCount);
        var destroyed = Probe.Take().Where(entry => entry.EndsWith(".OnDestroy")).ToArray();
        // Names are unique, so eight entries without repeats mean exactly one OnDestroy for each
        // object.
        Assert.Equal(objects.Length, destroyed.Length);
        Assert.Equal(objects.Length, destroyed.Distinct().Count());
    }

    [Fact]
    public void Enumeration_passes_over_removed_siblings_and_refuses_siblings_moved_under_it()
    {
        var parent = new SceneObject("parent").transform;
        var children = Initial.Select(name => Child(parent, name.ToString())).ToArray();
        var seen = new List<string>();
        foreach (var child in parent.children)
        {
            seen.Add(child.name);
            if (child.name == "b")
            {
                // Removes the current child, then "d" ahead and "a" behind, and appends "i". The
                // walk must not skip "c" as entries before it vanish, must pass over "d", and must
                // still reach "i".
                Objects.DestroyImmediate(child.sceneObject);
                Objects.DestroyImmediate(children[3].sceneObject);
                Objects.DestroyImmediate(children[0].sceneObject);
                Child(parent, "i");
            }
        }
        Assert.Equal(["a", "b", "c", "e", "f", "g", "h", "i"], seen);

        var moved = Assert.Throws<InvalidOperationException>(() =>
        {
            // children[7] is "h", still alive and not first, so moving it to the front is a real
            // reorder, which has to be rejected, unlike the removals and the addition above.
            foreach (var child in parent.children)
                children[7].SetAsFirstSibling();
        });
        Assert.Contains("moved while they were being enumerated", moved.Message);
    }

    private void Run(string script, Place place)
    {
        var objects = new Dictionary<string, SceneObject>();
        var expected = new List<string>();
        var scheduled = new List<string>();
        foreach (var name in Initial.Select(c => c.ToString()))
            Add(name);

        foreach (var word in script.Split(' '))
        {
            // Only leading operators are trimmed, so the minus in "f@-3" survives for the index.
            // For "!" and "?" words the name is meaningless and unused.
            var name = word.TrimStart('-', '*', '+', '<', '^', '$').Split('@')[0];
            switch (word[0])
            {
                case '-':
                    Objects.DestroyImmediate(objects[name]);
                    expected.Remove(name);
                    break;
                case '*':
                    Objects.Destroy(objects[name]);
                    // Destroy only takes effect when a frame runs, so the name stays in the
                    // expected list until "!".
                    scheduled.Add(name);
                    break;
                case '!':
                    Host.RunFrame();
                    expected.RemoveAll(scheduled.Contains);
                    scheduled.Clear();
                    break;
                case '+':
                    Add(name);
                    break;
                case '<':
                    place.AwayAndBack(objects[name].transform);
                    expected.Remove(name);
                    expected.Add(name);
                    break;
                case '^':
                    objects[name].transform.SetAsFirstSibling();
                    Move(name, 0);
                    break;
                case '$':
                    objects[name].transform.SetAsLastSibling();
                    Move(name, int.MaxValue);
                    break;
                case '?':
                    AssertOrder(word[1], place, objects, expected);
                    break;
                default:
                    // A word starting with a letter is the "x@n" form; n may be negative or too
                    // large.
                    int index = int.Parse(word.Split('@')[1]);
                    objects[name].transform.SetSiblingIndex(index);
                    Move(name, index);
                    break;
            }
        }
        // These reads come after the script's own checkpoints, because the first of them may tidy
        // the siblings and so mask what a later one would have shown.
        foreach (var reading in "esi")
            AssertOrder(reading, place, objects, expected);

        void Add(string name)
        {
            objects[name] = place.Create(name);
            expected.Add(name);
        }

        void Move(string name, int index)
        {
            expected.Remove(name);
            // The upper bound is the count after removal, so any large index, int.MaxValue
            // included, means last. System is spelled out because plain Math here would name the
            // Engine.Tests.Math namespace.
            expected.Insert(System.Math.Clamp(index, 0, expected.Count), name);
        }
    }

    private static void AssertOrder(char reading, Place place, Dictionary<string, SceneObject> objects, List<string> expected)
    {
        switch (reading)
        {
            case 'e':
                Assert.Equal(expected, place.Enumerated());
                break;
            case 'i':
                Assert.Equal(expected, place.Indexed());
                break;
            case 's':
                // Asks the objects in expected order, so the answers must count 0, 1, 2 and up
                // without gaps, even after removals.
                Assert.Equal(Enumerable.Range(0, expected.Count), expected.Select(name => objects[name].transform.GetSiblingIndex()));
                break;
            default:
                throw new ArgumentException($"Unknown reading '?{reading}'.", nameof(reading));
        }
    }

    private static Transform Child(Transform parent, string name)
    {
        var child = new SceneObject(name).transform;
        child.SetParent(parent);
        return child;
    }

    private static List<string> Names(SiblingList siblings)
    {
        var names = new List<string>();
        foreach (var sibling in siblings)
            names.Add(sibling.name);
        return names;
    }

    /// <summary>Where the siblings live: how to make one, send one away and back, and read them both ways.</summary>
    private sealed record Place(
        Func<string, SceneObject> Create,
        Action<Transform> AwayAndBack,
        Func<IEnumerable<string>> Enumerated,
        Func<IEnumerable<string>> Indexed);

    private sealed class DestroysOnDestroy : Behaviour
    {
        public SceneObject? victim;

        protected internal override void OnDestroy()
        {
            // The victim may already be destroyed by the time this runs; destroying it again must
            // not repeat its callbacks.
            if (victim is not null)
                Objects.DestroyImmediate(victim);
        }
    }
}
