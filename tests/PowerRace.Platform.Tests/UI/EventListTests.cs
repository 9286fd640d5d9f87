/*
 * Exercises EventList, which holds bindings (a target, a method name and an optional argument)
 * alongside plain listener delegates and runs both on Invoke. The tests build objects in a
 * TestWorld, bind to the Selector component and read the order of calls from its journal. Failures
 * are read from the world's log, or from an AggregateException when the list has no bound target
 * to lead it to a world. Holder gives a list a component to live on, so that instantiating a
 * template can show which references move to the copy.
 */
using PowerRace.Platform.Tests.Support;
using PowerRace.Platform.UI;

namespace PowerRace.Platform.Tests.UI;

public class EventListTests
{
    /// <summary>A scene component with the kind of operations a builder binds to buttons.</summary>
    private sealed class Selector : Component
    {
        /// <summary>
        /// Entries start with the object's name, so an assertion checks who ran as well as what ran
        /// and in which order.
        /// </summary>
        public List<string> journal = [];

        public void SelectRockMan() => journal.Add($"{Name}.rock");

        public void Say(string word) => journal.Add($"{Name}.say {word}");

        public void Speed(float value) => journal.Add($"{Name}.speed {value}");

        public void Boom() => throw new InvalidOperationException("boom");
    }

    /// <summary>Holds an event list as a scene component would.</summary>
    private sealed class Holder : Component
    {
        public EventList onPress = new();
    }

    [Fact]
    public void Bindings_run_in_order_with_their_arguments_then_the_listeners()
    {
        using var t = new TestWorld();
        var s = t.Create("hero").AddComponent<Selector>();
        var panel = t.Create("panel");
        var list = new EventList();
        list.Add(s, nameof(Selector.SelectRockMan));
        list.Add(s, nameof(Selector.Say), "go");
        list.Add(s, nameof(Selector.Speed), 2); // an int for a float parameter
        // A binding can target the GameObject itself as well as a component. This call leaves no
        // journal entry, so its effect is checked through ActiveSelf.
        list.Add(panel, nameof(GameObject.SetActive), false);
        list.AddListener(() => s.journal.Add("listener"));

        list.Invoke();

        Assert.Equal(["hero.rock", "hero.say go", "hero.speed 2", "listener"], s.journal);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void A_failing_entry_is_logged_and_the_rest_still_run()
    {
        using var t = new TestWorld();
        var s = t.Create("hero").AddComponent<Selector>();
        var gone = t.Create("gone").AddComponent<Selector>();
        var list = new EventList();
        // Three bindings fail in different ways: the method throws, the name matches no method,
        // and the target is destroyed. The working binding and listener come after failures, so
        // they run only if the list carries on.
        list.Add(s, nameof(Selector.Boom));
        list.Add(s, "NoSuchMethod");
        list.Add(gone, nameof(Selector.SelectRockMan));
        list.Add(s, nameof(Selector.Say), "still here");
        list.AddListener(() => throw new InvalidOperationException("listener boom"));
        list.AddListener(() => s.journal.Add("last"));
        t.World.Destroy(gone.GameObject);
        // A frame runs after Destroy so that the target is already gone when the list is invoked.
        t.Host.RunFrame();

        list.Invoke();

        Assert.Equal(["hero.say still here", "last"], s.journal);
        Assert.Empty(gone.journal);
        // The log keeps the order of the calls, so the indexes below match the order in which the
        // failing entries were added: three bindings, then the listener.
        var errors = t.Log.At(LogLevel.Error).Select(e => e.Message).ToList();
        Assert.Equal(4, errors.Count);
        Assert.Contains("boom", errors[0], StringComparison.Ordinal);
        Assert.Contains("NoSuchMethod", errors[1], StringComparison.Ordinal);
        Assert.Contains("destroyed", errors[2], StringComparison.Ordinal);
        Assert.Contains("listener boom", errors[3], StringComparison.Ordinal);
        // The context names the object and component type of the binding's target, which leads a
        // reader of the log to the faulty entry.
        Assert.Equal("hero/Selector", t.Log.At(LogLevel.Error).First().Context);
    }

    [Fact]
    public void Listeners_with_no_world_to_log_to_are_reported_together_after_all_ran()
    {
        var ran = new List<int>();
        var list = new EventList();
        // With no bindings there is no target whose world could supply a log. The throwing
        // listener comes first, so the 2 in the list proves that the exception was held back until
        // the other had run.
        list.AddListener(() => throw new InvalidOperationException("one"));
        list.AddListener(() => ran.Add(2));

        var e = Assert.Throws<AggregateException>(() => list.Invoke());

        Assert.Equal([2], ran);
        Assert.Equal("one", Assert.Single(e.InnerExceptions).Message);
    }

    [Fact]
    public void An_instantiated_copy_points_its_bindings_at_the_copied_targets_and_leaves_runtime_listeners_behind()
    {
        using var t = new TestWorld();
        // Lies outside the template's hierarchy, so the copy must keep pointing at this same
        // object, while references to inner must move to the copied child.
        var outside = t.Create("manager").AddComponent<Selector>();
        var template = t.Create("button");
        var inner = t.Create("inner", template).AddComponent<Selector>();
        var holder = template.AddComponent<Holder>();
        holder.onPress.Add(inner, nameof(Selector.SelectRockMan));
        holder.onPress.Add(outside, nameof(Selector.Say), "hi");
        holder.onPress.Add(inner.GameObject, nameof(GameObject.SetActive), false);
        holder.onPress.AddListener(() => outside.journal.Add("template listener"));

        var copy = t.World.Instantiate(template);
        var copiedHolder = copy.GetComponent<Holder>()!;
        var copiedInner = copy.GetComponentInChildren<Selector>()!;

        Assert.NotSame(holder.onPress, copiedHolder.onPress);
        Assert.Same(copiedInner, copiedHolder.onPress.Bindings[0].Target);
        Assert.Same(outside, copiedHolder.onPress.Bindings[1].Target);
        // Runtime listeners are not copied, which is also why "template listener" is missing from
        // the manager's journal below.
        Assert.Equal(0, copiedHolder.onPress.ListenerCount);

        copiedHolder.onPress.Invoke();

        Assert.Equal(["inner.rock"], copiedInner.journal);
        Assert.Empty(inner.journal);
        Assert.Equal(["manager.say hi"], outside.journal);
        Assert.False(copiedInner.GameObject.ActiveSelf);
        Assert.True(inner.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_button_runs_its_click_list_through_the_engine_log()
    {
        using var t = new TestWorld();
        var s = t.Create("hero").AddComponent<Selector>();
        var button = t.Create("rock button").AddComponent<Button>();
        button.OnClick.Add(s, nameof(Selector.Boom));
        button.OnClick.Add(s, nameof(Selector.SelectRockMan));
        button.OnClick.AddListener(() => throw new InvalidOperationException("cool-down failed"));

        // Press reports true even though a binding and a listener throw: the failures go to the
        // log and do not reach the caller.
        Assert.True(button.Press());

        Assert.Equal(["hero.rock"], s.journal);
        Assert.True(t.Log.Contains(LogLevel.Error, "cool-down failed"));
    }
}
