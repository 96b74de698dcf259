/*
 * Checks that two steady workloads, whole frames and toggling a tree of objects, allocate nothing
 * once warm. Each test builds its objects on its own host, runs the same work as a warm-up, then
 * passes it to AllocationProbe.Steady and expects 0. Busy is the component both use; the first
 * test also gives half of them a coroutine and puts an endless tween on each object.
 */
using System.Collections;

namespace Kovra.Engine.Tests;

public sealed class CoreFrameTests
{
    public sealed class Busy : MonoBehaviour
    {
        /// <summary>
        /// One shared wait object: a new WaitForSeconds on each turn of the loop would itself
        /// allocate and fail the test.
        /// </summary>
        private static readonly WaitForSeconds Pause = new(0.1f);
        public bool WithRoutine;
        public int Updates;
        protected internal override void Start() { if (WithRoutine) StartCoroutine(Run()); }
        protected internal override void Update() => Updates++;
        protected internal override void FixedUpdate() { }
        protected internal override void LateUpdate() { }
        private IEnumerator Run()
        {
            while (true)
            {
                yield return null;
                yield return Pause;
                yield return WaitForEndOfFrame.Instance;
                yield return WaitForFixedUpdate.Instance;
            }
        }
    }

    [Fact]
    public void A_steady_frame_with_behaviours_routines_and_tweens_allocates_nothing()
    {
        using var host = Kit.NewHost();
        var objects = new List<Busy>();
        host.World.Build(() =>
        {
            for (int i = 0; i < 200; i++)
            {
                var go = new GameObject("busy" + i);
                // Even indexes get a routine, so 100 of the 200 objects run one, the count
                // asserted at the end.
                objects.Add(go.AddComponent<Busy>(b => b.WithRoutine = i % 2 == 0));
                go.transform.TweenLocalY(3, 0.5f).Repeat(-1, LoopMode.Yoyo);
            }
        });
        host.StepFrames(100);
        // Measured more than once when a pass counts bytes: a busy process (other tests' threads allocating) can add
        // a one-off few kilobytes to a pass that allocated nothing, while an allocation of the frame's own shows in
        // every pass.
        int passes = 0;
        Assert.Equal(0, AllocationProbe.Steady(() => { passes++; host.StepFrames(100); }));
        // 100 warm-up frames plus 100 per pass: 3 passes would give 400. This shows that the
        // measured frames did run the behaviours.
        Assert.Equal(100 + 100 * passes, objects[0].Updates);
        Assert.Equal(100, host.Routines.Count);
    }

    [Fact]
    public void Toggling_objects_on_and_off_allocates_nothing_once_warm()
    {
        using var host = Kit.NewHost();
        var root = new GameObject("pool");
        for (int i = 0; i < 10; i++)
        {
            var child = new GameObject("shot" + i);
            child.transform.SetParent(root.transform);
            child.AddComponent<Busy>();
        }
        for (int i = 0; i < 5; i++) { root.SetActive(false); root.SetActive(true); }
        Assert.Equal(0, AllocationProbe.Steady(() => { for (int i = 0; i < 50; i++) { root.SetActive(false); root.SetActive(true); } }));
    }
}
