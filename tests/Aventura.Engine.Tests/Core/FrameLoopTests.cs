/*
 * Pins down the order and the frame in which the engine calls components, resumes frame tasks,
 * destroys objects and swaps scenes. Recorder components write their calls to a shared Journal,
 * and the tests run a counted number of frames on a headless host and compare the entries. Many
 * tests run a frame first and clear the journal, so that the awake and start calls do not mix with
 * the frame being measured. Small private components add what a Recorder cannot do: run tasks,
 * throw, or switch another object off.
 */
using System.Collections;

namespace Aventura.Engine.Tests.Core;

public class FrameLoopTests
{
    private sealed class ReadsOtherAtAwake : Component
    {
        public Recorder Other = null!;
        public bool OtherAwokeFirst;

        protected override void Awake() => OtherAwokeFirst = Other.Journal.Entries.Contains("awake b");
    }

    [Fact]
    public void Every_component_of_a_new_scene_is_created_before_any_starts()
    {
        var journal = new Journal();
        using var host = TestScenes.Host(
            (
                "uno",
                s =>
                {
                    s.Record(journal, "a");
                    s.Record(journal, "b");
                }
        )
        );
        host.Boot();
        host.Run(2);
        // Awake and start come once; then each of the two frames finishes the update pass for both
        // components before the late pass begins.
        Assert.Equal(
            ["awake a", "awake b", "start a", "start b", "update a", "update b", "late a", "late b", "update a", "update b", "late a", "late b"],
            journal.Entries
        );
    }

    private sealed class TaskRecorder : Component
    {
        public Journal Journal = null!;

        protected override void Start() => StartTask(EveryFrame());

        private IEnumerator EveryFrame()
        {
            while (true)
            {
                // Waiting comes before writing, so the task adds nothing until it is first
                // resumed, and then one entry per resume.
                yield return null;
                Journal.Add("task");
            }
        }
    }

    [Fact]
    public void Frame_tasks_resume_after_the_per_frame_calls_and_before_the_after_frame_calls()
    {
        var journal = new Journal();
        using var host = TestScenes.Host(
            (
                "uno",
                s =>
                {
                    s.Record(journal, "a");
                    s.CreateObject("tarea").AddComponent<TaskRecorder>().Journal = journal;
                }
        )
        );
        host.Boot();
        host.Run();
        journal.Entries.Clear();
        host.Run();
        Assert.Equal(["update a", "task", "late a"], journal.Entries);
    }

    [Fact]
    public void Destroy_and_immediate_load_take_effect_at_the_end_of_the_frame()
    {
        var journal = new Journal();
        Recorder? first = null;
        using var host = TestScenes.Host(
            ("uno", s => first = s.Record(journal, "a")),
            ("dos", s => s.Record(journal, "z"))
        );
        host.Boot();
        host.Run();
        var runtime = host.Runtime;
        runtime.Destroy(first!.gameObject);
        // Destroy only marks the object and LoadScene only accepts the request: until the next
        // frame ends, the object is alive and \"uno\" is active.
        Assert.True(first.IsAlive);
        Assert.True(runtime.Scenes.LoadScene("dos"));
        Assert.Equal("uno", runtime.Scenes.Active.name);
        journal.Entries.Clear();
        host.Run();
        Assert.False(first.IsAlive);
        Assert.Equal("dos", runtime.Scenes.Active.name);
        // The doomed object gets no more calls after it is marked; the new scene starts before it is drawn.
        Assert.Equal(["destroy a", "awake z", "start z"], journal.Entries);
    }

    [Fact]
    public void Loading_another_scene_destroys_each_old_object_once_children_first_and_empties_the_old_scene()
    {
        var journal = new Journal();
        Scene? old = null;
        using var host = TestScenes.Host(
            (
                "uno",
                s =>
                {
                    old = s;
                    var parent = s.Record(journal, "padre");
                    // The parent and a separate root share this tag, so FindWithTag on the old
                    // scene would still return something if either stayed registered.
                    parent.gameObject.tag = "Player";
                    for (var i = 0; i < 3; i++)
                        s.Record(journal, $"hijo{i}").transform.SetParent(parent.transform);
                    s.Record(journal, "suelto").gameObject.tag = "Player";
                }
        ),
            ("dos", s => s.Record(journal, "z"))
        );
        host.Boot();
        host.Run();
        journal.Entries.Clear();

        host.Runtime.Scenes.LoadScene("dos");
        host.Run();

        // The children were created after their parent yet go before it, while the two roots keep
        // their creation order. An object destroyed twice, once by itself and once through its
        // parent, would show up as an extra entry.
        Assert.Equal(["destroy hijo0", "destroy hijo1", "destroy hijo2", "destroy padre", "destroy suelto"], journal.Entries.Where(e => e.StartsWith("destroy", StringComparison.Ordinal)));
        Assert.Empty(old!.AllObjects);
        Assert.Empty(old.RootObjects);
        Assert.Null(old.FindWithTag("Player"));
        Assert.Equal("z", Assert.Single(host.Runtime.Scenes.Active.AllObjects).name);
    }

    [Fact]
    public void Destroying_one_component_leaves_its_object_and_the_other_components()
    {
        var journal = new Journal();
        Recorder? a = null;
        using var host = TestScenes.Host(("uno", s => a = s.Record(journal, "a")));
        host.Boot();
        var second = a!.gameObject.AddComponent<Recorder>();
        second.Journal = journal;
        second.Label = "b";
        host.Run();
        host.Runtime.Destroy(a);
        // GetComponent returns the first Recorder of the object. It is still the doomed one until
        // the frame ends, after which the second takes its place.
        Assert.Same(a, a.gameObject.GetComponent<Recorder>());
        host.Run();
        Assert.Same(second, a.gameObject.GetComponent<Recorder>());
        Assert.True(a.gameObject.IsAlive);
        Assert.False(a.IsAlive);
        journal.Entries.Clear();
        host.Run();
        Assert.Equal(["update b", "late b"], journal.Entries);
    }

    [Fact]
    public void Unknown_scene_is_refused_with_a_clear_error_and_the_game_stays()
    {
        using var host = TestScenes.Host(("uno", _ => { }));
        host.Boot();
        string? failure = null;
        // Keeps only the latest message, so the check below looks for the index 7 here and for the
        // name \"nada\" in the log.
        host.Runtime.Scenes.LoadFailed += m => failure = m;
        Assert.False(host.Runtime.Scenes.LoadScene("nada"));
        Assert.Null(host.Runtime.Scenes.LoadSceneAsync(7));
        host.Run();
        Assert.Equal("uno", host.Runtime.Scenes.Active.name);
        Assert.Contains("7", failure);
        Assert.True(host.Runtime.Log.Contains("\"nada\""));
    }

    [Fact]
    public void Async_load_reports_progress_from_zero_to_one_then_replaces_the_scene()
    {
        using var host = TestScenes.Host(("uno", _ => { }), ("dos", _ => { }));
        host.Boot();
        // A folder before the name is accepted for the scene registered as \"dos\".
        var load = host.Runtime.Scenes.LoadSceneAsync("_Scenas/dos")!;
        var seen = new List<float> { load.progress };
        while (!load.isDone)
        {
            // The old scene must stay active through every frame until the load reports that it is
            // done.
            Assert.Equal("uno", host.Runtime.Scenes.Active.name);
            host.Run();
            seen.Add(load.progress);
        }
        Assert.Equal("dos", host.Runtime.Scenes.Active.name);
        Assert.Equal(0f, seen[0]);
        Assert.Equal(1f, seen[^1]);
        // Three readings mean the load took at least two frames, so it was not finished in one
        // step.
        Assert.True(seen.Count >= 3);
        // Equal to its own sorted copy, the list shows that progress never went back.
        Assert.Equal(seen.OrderBy(p => p), seen);
    }

    [Fact]
    public void Kept_objects_survive_loads_and_are_found_by_name_and_tag()
    {
        using var host = TestScenes.Host(
            (
                "uno",
                s =>
                {
                    var keep = s.CreateObject("estado");
                    keep.tag = "fc";
                    s.Runtime.Scenes.DontDestroyOnLoad(keep);
                }
        ),
            ("dos", _ => { }
        )
        );
        host.Boot();
        // Scenes are also numbered from 0 in the order given to the host, so 1 is \"dos\".
        host.Runtime.Scenes.LoadScene(1);
        host.Run();
        Assert.NotNull(host.Find("estado"));
        Assert.NotNull(host.Runtime.Scenes.FindWithTag("fc"));
    }

    private sealed class Thrower : Component
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void An_exception_in_one_component_is_logged_and_the_others_go_on()
    {
        var journal = new Journal();
        using var host = TestScenes.Host(
            (
                "uno",
                s =>
                {
                    // Created first, so it throws before \"b\" gets its turn in the same pass;
                    // three updates of \"b\" show that neither the pass nor the later frames were
                    // cut short.
                    s.CreateObject("malo").AddComponent<Thrower>();
                    s.Record(journal, "b");
                }
        )
        );
        host.Boot();
        host.Run(3);
        Assert.Equal(3, journal.Entries.Count(e => e == "update b"));
        Assert.True(host.Runtime.Log.Contains("Thrower on 'malo'"));
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("deactivate parent")]
    [InlineData("destroy object")]
    [InlineData("destroy component")]
    public void A_component_stops_being_called_from_the_pass_after_it_is_switched_off_and_comes_back_when_switched_on(string change)
    {
        var journal = new Journal();
        Recorder? child = null;
        using var host = TestScenes.Host(
            (
                "uno",
                s =>
                {
                    var parent = s.CreateObject("padre");
                    // The Recorder sits on a child so that switching off the parent, itself left
                    // active, can be tested apart from switching off its own object.
                    child = s.CreateObject("hijo", parent.transform).AddComponent<Recorder>();
                    child.Journal = journal;
                    child.Label = "hijo";
                }
        )
        );
        host.Boot();
        host.Run(2);
        var c = child!;
        // Only builds the action; it runs after the journal is cleared, so what follows is due to
        // the change alone. The last arm serves \"destroy component\".
        Action off = change switch
        {
            "disable" => () => c.enabled = false,
            "deactivate" => () => c.gameObject.SetActive(false),
            "deactivate parent" => () => c.transform.parent!.gameObject.SetActive(false),
            "destroy object" => () => host.Runtime.Destroy(c.gameObject),
            _ => () => host.Runtime.Destroy(c),
        };
        journal.Entries.Clear();
        off();
        // Destroys take effect at the end of the frame they were asked in.
        host.Run(1);
        // The destroy cases are left out because a destroyed Recorder writes its own destroy entry
        // in this frame.
        if (!change.StartsWith("destroy", StringComparison.Ordinal))
            Assert.Empty(journal.Entries);
        journal.Entries.Clear();
        host.Run(2);
        Assert.DoesNotContain("update hijo", journal.Entries);
        Assert.DoesNotContain("late hijo", journal.Entries);
        if (change.StartsWith("destroy", StringComparison.Ordinal))
            return;
        if (change == "disable")
            c.enabled = true;
        else
            (change == "deactivate" ? c.gameObject : c.transform.parent!.gameObject).SetActive(true);
        host.Run(1);
        // The exact list also shows that coming back does not repeat awake or start.
        Assert.Equal(["update hijo", "late hijo"], journal.Entries);
    }

    [Fact]
    public void A_component_switched_off_by_an_earlier_one_in_the_same_pass_is_not_called_in_it()
    {
        var journal = new Journal();
        using var host = TestScenes.Host(
            (
                "uno",
                s =>
                {
                    // Created before its target, so its Update comes first in the pass and can
                    // switch the target off before the target's own turn.
                    var switcher = s.CreateObject("apaga").AddComponent<SwitchesOff>();
                    switcher.Target = s.Record(journal, "b");
                }
        )
        );
        host.Boot();
        host.Run(1);
        journal.Entries.Clear();
        host.Run(1);
        Assert.Empty(journal.Entries);
    }

    private sealed class SwitchesOff : Component
    {
        public Recorder Target = null!;

        protected override void Update()
        {
            // The first frame is left alone so that the target awakes and starts normally; the
            // switch happens in the second, the one the test measures.
            if (Time.frameCount >= 2)
                Target.gameObject.SetActive(false);
        }
    }

    /// <summary>
    /// Goes through one kind of wait after another and notes the frame in which each ends, so a
    /// test can compare exact frame numbers.
    /// </summary>
    private sealed class Waiter : Component
    {
        public readonly List<(string What, int Frame)> Log = [];
        /// <summary>
        /// Read only when Run reaches its last wait, so a test may set it after Boot. Left null, it
        /// is the same as a plain yield return null.
        /// </summary>
        public IFrameWait? Until;

        protected override void Start() => StartTask(Run());

        private IEnumerator Run()
        {
            Log.Add(("begin", Time.frameCount));
            yield return null;
            Log.Add(("next", Time.frameCount));
            // A wait of zero seconds still costs one frame: the task goes from frame 2 to frame 3.
            yield return new WaitForSeconds(0);
            Log.Add(("zero", Time.frameCount));
            yield return new WaitForSeconds(0.5f);
            Log.Add(("half", Time.frameCount));
            // The inner task runs to its end before this one goes on, and handing back costs no
            // extra frame: both write in frame 34.
            yield return Inner();
            Log.Add(("after inner", Time.frameCount));
            yield return Until;
            Log.Add(("until", Time.frameCount));
        }

        private IEnumerator Inner()
        {
            yield return null;
            Log.Add(("inner", Time.frameCount));
        }
    }

    private sealed class Flag : IFrameWait
    {
        public bool Done;
        /// <summary>
        /// The waiting task resumes in the first frame that finds this false.
        /// </summary>
        public bool KeepWaiting => !Done;
    }

    [Fact]
    public void Frame_task_waits_resume_on_the_frames_they_name()
    {
        Waiter? w = null;
        var flag = new Flag();
        using var host = TestScenes.Host(("uno", s => w = s.CreateObject("w").AddComponent<Waiter>()));
        host.Boot();
        w!.Until = flag;
        // These 39 frames bring the task to its last wait in frame 34 and keep it there for five
        // more. The flag is set after frame 39, so the task resumes in frame 40; one further frame
        // shows that nothing else is written.
        host.Run(2 + 1 + 30 + 1 + 5);
        flag.Done = true;
        host.Run(2);
        // At 60 frames per second: begins at frame 1; 0.5 s is 30 frames after frame 3.
        Assert.Equal(
            [("begin", 1), ("next", 2), ("zero", 3), ("half", 33), ("inner", 34), ("after inner", 34), ("until", 40)],
            w.Log
        );
    }

    [Fact]
    public void Frame_tasks_pause_while_their_object_is_inactive_and_end_with_it()
    {
        Waiter? w = null;
        using var host = TestScenes.Host(("uno", s => w = s.CreateObject("w").AddComponent<Waiter>()));
        host.Boot();
        host.Run();
        w!.gameObject.SetActive(false);
        host.Run(5);
        // Only \"begin\" from the first frame is there: the five inactive frames did not move the
        // task, although its wait was for a single frame.
        Assert.Single(w.Log);
        w.gameObject.SetActive(true);
        host.Run();
        Assert.Equal(2, w.Log.Count);
        host.Runtime.Destroy(w.gameObject);
        // A second of frames outlasts the 0.5 s wait further on, and the count of zero shows that
        // the task was removed rather than left paused.
        host.Run(60);
        Assert.Equal(0, host.Runtime.Tasks.Count);
    }
}
