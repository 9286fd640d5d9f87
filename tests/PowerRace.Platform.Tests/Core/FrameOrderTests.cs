using System.Collections;
using System.Numerics;
using PowerRace.Platform.Physics;
using PowerRace.Platform.Routines;
using PowerRace.Platform.Tests.Physics;
using PowerRace.Platform.Tests.Support;
using PowerRace.Platform.Tweens;
using PowerRace.Platform.UI;

namespace PowerRace.Platform.Tests.Core;

/// <summary>
/// The whole frame in one journal: every stage of the frame loop writes to it, so a change to the order of
/// the loop, of the systems or of the components shows here as a changed line.
/// </summary>
public class FrameOrderTests
{
    private const float FrameTime = 1f / 60f;

    [Fact]
    public void One_frame_runs_load_Start_physics_systems_Update_routines_tweens_LateUpdate_draw_and_the_end_of_frame_in_that_order()
    {
        using var t = new TestWorld();
        var journal = new List<string>();

        // Lives across the load: a tap-taking button, and a director whose routine and tween run into the frame under test.
        UiSystem.Install(t.World);
        t.World.AddSystem(new JournalSystem(journal, "player stand-in"));
        var canvas = t.Create("canvas");
        canvas.AddComponent<Canvas>();
        var buttonObject = t.Create("button", canvas);
        buttonObject.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 100f));
        buttonObject.AddComponent<Image>();
        buttonObject.AddComponent<Button>().OnClick.AddListener(() => journal.Add("UI tap"));
        t.World.DontDestroyOnLoad(canvas);
        var director = t.Create("director");
        director.AddComponent<Journaled>().Watch(journal, "director", loadSceneInFirstUpdate: true, startTween: true);
        t.World.DontDestroyOnLoad(director);

        t.World.Scenes.Register(0, "level", w =>
        {
            t.Ground();
            var ball = t.DynamicBox("ball", new Vector3(0f, 0.49f, 0f));
            var doomed = w.CreateObject("doomed");
            doomed.AddComponent<Journaled>().Watch(journal, "doomed");
            ball.AddComponent<Journaled>().Watch(journal, "ball", destroyInUpdate: doomed);
            w.CreateObject("later").AddComponent<Journaled>().Watch(journal, "later");
        });

        // Frame 1 asks for the load; the director's routine then waits a frame and its tween has one left.
        t.World.RunFrame(FrameTime, _ => { });
        journal.Clear();
        t.Host.Tap();
        t.World.RunFrame(FrameTime, _ => journal.Add("draw"));

        Assert.Equal(
        [
            // The load: each component of the new scene wakes once the scene is built, in creation order.
            "doomed.Awake", "doomed.OnEnable", "ball.Awake", "ball.OnEnable", "later.Awake", "later.OnEnable",
            // Start before the first Update; a routine's first step runs inside the call that starts it.
            "doomed.Start", "ball.Start", "ball routine: first step", "later.Start",
            // The fixed steps (two of 1/100 s this frame) and their contacts.
            "ball.OnCollisionEnter ground",
            // Frame systems in the order they were added (the UI first), then Update in creation order.
            "UI tap", "player stand-in.BeforeUpdate",
            "director.Update", "doomed.Update", "ball.Update", "later.Update",
            "director routine: next frame",
            "director tween: complete",
            "director.LateUpdate", "doomed.LateUpdate", "ball.LateUpdate", "later.LateUpdate",
            "player stand-in.AfterLateUpdate",
            "draw",
            // The end of the frame: routines waiting for it, then the destroys asked for during the frame.
            "ball routine: end of frame",
            "doomed.OnDisable", "doomed.OnDestroy",
        ],
        journal);
    }

    private sealed class JournalSystem(List<string> journal, string name) : IFrameSystem
    {
        public void BeforeUpdate(World world) => journal.Add(name + ".BeforeUpdate");

        public void AfterLateUpdate(World world) => journal.Add(name + ".AfterLateUpdate");
    }

    /// <summary>Writes each callback it gets to the journal, and drives the parts of the frame it is asked to.</summary>
    private sealed class Journaled : Component
    {
        private List<string> _journal = [];
        private string _name = "";
        private bool _loadScene;
        private bool _tween;
        private GameObject? _destroy;
        private float _tweened;

        public void Watch(List<string> journal, string name, bool loadSceneInFirstUpdate = false, bool startTween = false, GameObject? destroyInUpdate = null)
        {
            _journal = journal;
            _name = name;
            _loadScene = loadSceneInFirstUpdate;
            _tween = startTween;
            _destroy = destroyInUpdate;
        }

        protected internal override void Awake() => Note("Awake");

        protected internal override void OnEnable() => Note("OnEnable");

        protected internal override void Start()
        {
            Note("Start");
            if (_tween)
            {
                // A tween started during a frame first moves in the next one, which this one takes to its end.
                World.Tweens.To(() => _tweened, v => _tweened = v, 1f, 0.5f * FrameTime, this)
                    .OnComplete(() => _journal.Add(_name + " tween: complete"));
                StartCoroutine(WaitAFrame());
            }
            else if (_name == "ball")
            {
                StartCoroutine(WaitForTheEndOfTheFrame());
            }
        }

        protected internal override void Update()
        {
            Note("Update");
            if (_loadScene)
            {
                _loadScene = false;
                World.Scenes.LoadScene(0);
            }

            if (_destroy is not null)
            {
                World.Destroy(_destroy);
                _destroy = null;
            }
        }

        protected internal override void LateUpdate() => Note("LateUpdate");

        protected internal override void OnCollisionEnter(Collision collision) => Note("OnCollisionEnter " + collision.GameObject.Name);

        protected internal override void OnDisable() => Note("OnDisable");

        protected internal override void OnDestroy() => Note("OnDestroy");

        private IEnumerator WaitAFrame()
        {
            yield return Wait.NextFrame;
            Note("routine: next frame", separator: " ");
        }

        private IEnumerator WaitForTheEndOfTheFrame()
        {
            Note("routine: first step", separator: " ");
            yield return Wait.EndOfFrame;
            Note("routine: end of frame", separator: " ");
        }

        private void Note(string what, string separator = ".") => _journal.Add(_name + separator + what);
    }
}
