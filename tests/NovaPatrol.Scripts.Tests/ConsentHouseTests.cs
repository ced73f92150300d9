/*
 * Drives HouseConsent frame by frame in a world that holds only what a test adds, with preferences
 * kept in memory. xUnit builds a new instance of the class for each test case, so world and prefs
 * start fresh, while two HouseConsent objects made inside one test share them, which stands for a
 * second run of the game. Frame feeds input and steps once, and Click is two such frames. Answers
 * arrive through callbacks, where null means no error.
 */
using NovaPatrol.Engine;
using NovaPatrol.House;

namespace NovaPatrol.Scripts.Tests;

/// <summary>The desktop's consent dialog: required until answered once, modal, answered by its button.</summary>
public sealed class ConsentHouseTests
{
    readonly World world = new(1, new Services { Log = new MemoryErrorLog() });
    readonly MemoryPreferences prefs = new();

    /// <summary>
    /// The input is changed before the step so that this very frame sees it. Nothing is let go
    /// automatically: a key or pointer set down here stays down until a later call releases it.
    /// </summary>
    void Frame(Action<InputState>? input = null)
    {
        input?.Invoke(world.Input);
        world.Step(1 / 60f);
    }

    /// <summary>
    /// The press and the release need a frame each, since a step sees only the state left at its
    /// start. The position comes from the laid-out rectangle, so the named element must already be
    /// in the world.
    /// </summary>
    void Click(string name)
    {
        var at = world.Ui.RectOf(world.Find(name)!.Ui!).Center;
        Frame(i => { i.PointerPosition = at; i.PointerDown = true; });
        Frame(i => i.PointerDown = false);
    }

    [Fact]
    public void The_update_succeeds_and_the_form_shows_until_answered_once()
    {
        var consent = new HouseConsent(world, prefs);
        var answers = new List<string?>();
        consent.Update(new ConsentRequestParameters(), answers.Add);
        Frame();
        // One entry holding null: the update called back exactly once, without an error.
        Assert.Equal([null], answers);

        consent.LoadAndShowFormIfRequired(answers.Add);
        Frame();
        Assert.True(consent.IsShowing);
        Assert.Single(answers); // nothing comes back until the player answers
        Assert.Contains(world.Ui.Elements, e => e is UiText { Text: var t } && t.Contains("collects no personal data"));

        Click("consentContinue");
        Frame();
        Assert.False(consent.IsShowing);
        Assert.Equal([null, null], answers);
        Assert.Equal(1, prefs.GetInt(HouseConsent.AnsweredKey, 0));

        // The next run: answered, so no dialog.
        var again = new HouseConsent(world, prefs);
        again.LoadAndShowFormIfRequired(answers.Add);
        Frame();
        Assert.False(again.IsShowing);
        // Two answers came from the first run, and the third came at once without a dialog, so a
        // caller waiting for the callback still goes on.
        Assert.Equal(3, answers.Count);
    }

    [Fact]
    public void The_dialog_is_modal_a_click_beside_the_button_or_an_unrelated_key_does_nothing()
    {
        var consent = new HouseConsent(world, prefs);
        // A control of the game under the dialog, as the title's start text is.
        var under = new GameObject("under") { Ui = new UiText { AnchorMin = default, AnchorMax = System.Numerics.Vector2.One } };
        var probe = under.AddComponent(new ClickProbe());
        under.Ui.OnClick = new ControlBinding(probe, "hit");
        world.Add(under);

        consent.LoadAndShowFormIfRequired(_ => { });
        Frame();
        // The point (20, 20) is off the button but over the text below, whose anchors stretch it
        // across the whole screen. Without the modal block the probe would count a hit.
        Frame(i => { i.PointerPosition = new(20, 20); i.PointerDown = true; });
        Frame(i => i.PointerDown = false);
        Frame(i => i.SetKey(Key.M, true));
        Assert.True(consent.IsShowing);
        Assert.Equal(0, probe.Hits);
        // M is still held, yet reads as up: the dialog hides the key from the game.
        Assert.False(world.Input.IsKeyDown(Key.M));

        Frame(i => { i.SetKey(Key.M, false); i.SetKey(Key.Enter, true); });
        Assert.False(consent.IsShowing);
        // The key that answers is hidden too, even in the frame that closes the dialog, so it
        // can't also start a game.
        Assert.False(world.Input.IsKeyDown(Key.Enter));
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.Escape)]
    [InlineData(Key.GamepadA)]
    [InlineData(Key.GamepadB)]
    public void Each_menu_accept_and_back_key_answers_and_the_button_shows_the_focus(Key key)
    {
        var consent = new HouseConsent(world, prefs);
        consent.LoadAndShowFormIfRequired(_ => { });
        Frame();
        Assert.Same(world.Find("consentContinue")!.Ui, world.Ui.FocusedElement);
        Frame(i => i.SetKey(key, true));
        Assert.False(consent.IsShowing);
        Assert.Null(world.Ui.FocusedElement);
    }

    sealed class ClickProbe : Component
    {
        public int Hits;
        void hit() => Hits++;
    }
}
