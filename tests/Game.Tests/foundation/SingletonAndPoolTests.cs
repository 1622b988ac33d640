/*
 * Checks the scene singleton, the plain singleton and the note pool. Tests that create GameObjects
 * first open a HeadlessHost and dispose it at the end, and they call Step after a destroy or a
 * scene load before looking at the outcome. FakeNote and NoteTemplate provide a small prefab with
 * sprite tiers, so the pool can be tested without real notes. The last class loads a scene twice
 * to see one manager give way to the next.
 */
using Object = Framebeat.Engine.Object;
using Framebeat.Engine;
using Framebeat.Engine.Hosting;
using Framebeat.Engine.Rendering;
using UtilityCode.ObjectPool;
using UtilityCode.Singleton;

namespace Framebeat.Game.Tests.Foundation;

public class SingletonAndPoolTests
{
    private sealed class DemoManager : SceneSingleton<DemoManager>
    {
        /// <summary>
        /// Counts per component, so a test can tell that the hook also ran on a duplicate.
        /// </summary>
        public int AwakeCalls;

        protected override void OnAwake() => AwakeCalls++;
    }

    [Fact]
    public void DuplicateManagerIsRemovedAfterItsOnAwakeRan()
    {
        using var host = new HeadlessHost();
        // The instance is held statically, so this check also fails when a manager from another
        // test is still registered.
        Assert.Null(DemoManager.Instance);
        var first = new GameObject("first").AddComponent<DemoManager>();
        var second = new GameObject("second").AddComponent<DemoManager>();
        Assert.Same(first, DemoManager.Instance);
        Assert.Equal(1, first.AwakeCalls);
        // The duplicate runs OnAwake before it is removed, so an override must not assume that its
        // component is the registered instance.
        Assert.Equal(1, second.AwakeCalls);
        host.Step();
        Assert.False(second.IsAlive);
        Assert.True(second.gameObject.IsAlive); // only the component goes
        Assert.Null(second.gameObject.GetComponent<DemoManager>());
        Assert.Same(first, DemoManager.Instance);
    }

    [Fact]
    public void DestroyedInstanceCountsAsAbsentAndTheNextOneRegisters()
    {
        using var host = new HeadlessHost();
        var first = new GameObject("first").AddComponent<DemoManager>();
        Object.Destroy(first.gameObject);
        host.Step();
        // A destroyed manager must read as null and free the slot; otherwise the next one would be
        // treated as a duplicate and removed.
        Assert.Null(DemoManager.Instance);
        var next = new GameObject("next").AddComponent<DemoManager>();
        Assert.Same(next, DemoManager.Instance);
    }

    private sealed class Plain
    {
        /// <summary>
        /// Static, so it counts over the whole test run. The check for exactly 1 holds only while
        /// nothing but PlainSingleton creates a Plain.
        /// </summary>
        public static int Made;

        public Plain() => Made++;

        public int Value = 42;
    }

    private sealed class PlainSingleton : EmptySingleton<Plain>
    {
    }

    [Fact]
    public void EmptySingletonMakesOneInstanceWithItsConstructor()
    {
        var first = PlainSingleton.Instance;
        Assert.NotNull(first);
        Assert.Equal(42, first.Value);
        Assert.Same(first, PlainSingleton.Instance);
        Assert.Equal(1, Plain.Made);
    }

    private sealed class FakeNote : Behaviour, INoteRenderOrder
    {
        public List<RenderOrder> renderOrder { get; } = new();
    }

    /// <summary>
    /// Takes one number per tier: (2, 1) builds a first tier with two sprites and a second with
    /// one, each sprite on its own child object.
    /// </summary>
    private static Prefab<FakeNote> NoteTemplate(params int[] tierSizes) => new("Note", root =>
    {
        var note = root.AddComponent<FakeNote>();
        foreach (int size in tierSizes)
        {
            var tier = new RenderOrder();
            for (int i = 0; i < size; i++)
            {
                var child = new GameObject("sprite");
                child.transform.SetParent(root.transform, false);
                tier.tierCount.Add(child.AddComponent<SpriteRenderer>());
            }
            note.renderOrder.Add(tier);
        }
        // Moves the template off the origin, so a test can see that the pool resets the position
        // of the copies it hands out.
        root.transform.localPosition = new System.Numerics.Vector3(3, 3, 0);
        return note;
    });

    [Fact]
    public void PoolOfLengthZeroGrowsOnDemandAndReusesReturnedCopies()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("line").transform;
        var pool = new ObjectPoolQueue<FakeNote>(NoteTemplate(1), 0, 0, parent);
        // PoolLength counts the copies waiting in the pool, not those in use: it is 0 at first, 1
        // after the return, and 0 again once the copy is handed out.
        Assert.Equal(0, pool.PoolLength);
        var note = pool.PrepareNote();
        Assert.True(note.gameObject.activeSelf);
        Assert.Same(parent, note.transform.parent);
        Assert.Equal(System.Numerics.Vector3.Zero, note.transform.position);
        pool.ReturnNote(note);
        Assert.False(note.gameObject.activeSelf);
        Assert.Equal(1, pool.PoolLength);
        Assert.Same(note, pool.PrepareNote());
        Assert.Equal(0, pool.PoolLength);

        // The pool is empty at this point, so this is a second, newly made copy. It is destroyed
        // behind the pool's back, and returning it must not put a dead object in the queue.
        var lost = pool.PrepareNote();
        Object.Destroy(lost.gameObject);
        host.Step();
        pool.ReturnNote(lost);
        Assert.Equal(0, pool.PoolLength); // a destroyed copy is not taken back
    }

    [Fact]
    public void NoteTiersDrawAboveTheSortSeed()
    {
        using var host = new HeadlessHost();
        var pool = new ObjectPoolQueue<FakeNote>(NoteTemplate(2, 1), 0, 6, null);
        var note = pool.GetNote();
        // GetNote hands the copy out still inactive, whereas PrepareNote activates it.
        Assert.False(note.gameObject.activeSelf);
        // With a seed of 6 the first tier sorts at 6 + 1 = 7 and the second at 8. Sprites of one
        // tier share their order.
        Assert.Equal([7, 7], note.renderOrder[0].tierCount.Select(r => r.sortingOrder));
        Assert.Equal([8], note.renderOrder[1].tierCount.Select(r => r.sortingOrder));
        Assert.Equal(2, note.renderOrder[0].LengthSpriteRenderers);
    }

    [Fact]
    public void ObjectPoolWithoutSeedLeavesSortingAlone()
    {
        using var host = new HeadlessHost();
        // This constructor takes the parent where the other takes the seed; the two waiting copies
        // keep the sprites' own order of 0.
        var pool = new ObjectPoolQueue<FakeNote>(NoteTemplate(1), 2, (Transform?)null);
        Assert.Equal(2, pool.PoolLength);
        var obj = pool.PrepareObject();
        Assert.Equal(0, obj.renderOrder[0].tierCount[0].sortingOrder);
        Assert.Equal(0, pool.SortSeed);
    }
}

public class SceneManagerReplacementTests
{
    private sealed class SceneManagerProbe : SceneSingleton<SceneManagerProbe>
    {
    }

    [Fact]
    public void NextScenesManagerReplacesTheOldOneOnASingleLoad()
    {
        using var host = new HeadlessHost();
        // The builder runs at each load and makes a new manager every time.
        Framebeat.Engine.SceneManagement.SceneManager.Register("A", _ => new GameObject("m").AddComponent<SceneManagerProbe>());
        Framebeat.Engine.SceneManagement.SceneManager.LoadScene("A");
        host.Step();
        var first = SceneManagerProbe.Instance;
        Assert.NotNull(first);
        Framebeat.Engine.SceneManagement.SceneManager.LoadScene("A");
        host.Step();
        // The old manager must be gone before the new one registers. If both overlapped, the new
        // one would be removed as a duplicate and the scene left without a manager.
        Assert.False(first.IsAlive);
        Assert.NotSame(first, SceneManagerProbe.Instance);
        Assert.True(SceneManagerProbe.Instance.IsAlive);
    }
}
