/*
 * Drives buttons with simulated pointer, key and advert input and checks which clicks come out and
 * when. Each test builds a UiFixture, sets input on its Runtime and then steps a frame, since
 * input takes effect only when a frame runs. The fixture's Clicks list collects the names of
 * clicked buttons. Where order within a frame matters, Counter and Starter write into the same
 * journal list as the click listeners, so one comparison checks the whole sequence.
 */
using System.Numerics;
using NightShift.Platform;

namespace NightShift.Platform.Tests.UI;

/// <summary>Stands in for a game component whose operation a button is bound to.</summary>
internal sealed class Counter : Component
{
    public int Hits;
    /// <summary>
    /// Null means updates are not recorded, which suits tests that look only at Hits.
    /// </summary>
    public List<string>? Journal;

    public void Hit() => Hits++;

    /// <summary>
    /// The frame number lets a test show that a click and an update fell in the same frame.
    /// </summary>
    protected internal override void OnUpdate() => Journal?.Add($"update@{Runtime.Time.FrameCount}");
}

/// <summary>Notes its first frame and its every-frame callbacks.</summary>
internal sealed class Starter : Component
{
    /// <summary>
    /// Tests replace this list with one shared by several objects; only then does it show the order
    /// between them.
    /// </summary>
    public List<string> Journal = [];
    public string Label = "";

    protected internal override void OnStart() => Journal.Add($"{Label}.start");

    protected internal override void OnUpdate() => Journal.Add($"{Label}.update");
}

public class ButtonTests
{
    [Fact]
    public void AClickOnTheFirstFrameFindsEverythingStartedAndWhatItSwitchesOnStartsThatFrame()
    {
        var ui = new UiFixture();
        var journal = new List<string>();
        new SceneObject(ui.Runtime, "ready").AddComponent<Starter>(s => (s.Journal, s.Label) = (journal, "ready"));
        var later = new SceneObject(ui.Runtime, "later");
        later.AddComponent<Starter>(s => (s.Journal, s.Label) = (journal, "later"));
        // Switched off before any frame has run, so its OnStart is still pending when the click
        // arrives.
        later.SetActive(false);
        var button = ui.Button("go", 0, 0, 100, 100);
        button.OnClick.AddListener(() =>
        {
            journal.Add("click");
            later.SetActive(true);
        });

        ui.Click(10, 10);

        // Click runs a single frame, as one update per object shows. Within it, pending starts
        // come first, then the click, then the start of what the click switched on, and only then
        // the updates.
        Assert.Equal(["ready.start", "click", "later.start", "ready.update", "later.update"], journal);
    }

    [Fact]
    public void AClickNeedsDownAndUpOnTheSameButtonAndShowsItsLooks()
    {
        var ui = new UiFixture();
        var input = ui.Runtime.Input;
        var a = ui.Button("a", 0, 0, 100, 100);
        ui.Button("b", 200, 0, 100, 100);

        input.SetPointer(new Vector2(50, 50));
        ui.Runtime.Step(1.0 / 60.0);
        Assert.Equal(ButtonLook.Highlighted, a.Look);

        input.PressButton(0);
        ui.Runtime.Step(1.0 / 60.0);
        Assert.Equal(ButtonLook.Pressed, a.Look);

        // The press began on "a", so leaving it clears IsPressed, and letting go over "b" clicks
        // neither button.
        input.SetPointer(new Vector2(250, 50));   // dragged onto the other button and let go there
        ui.Runtime.Step(1.0 / 60.0);
        Assert.False(a.IsPressed);
        input.ReleaseButton(0);
        ui.Runtime.Step(1.0 / 60.0);
        Assert.Empty(ui.Clicks);

        input.SetPointer(new Vector2(50, 50));   // a held press that goes down and up over one button clicks once
        input.PressButton(0);
        ui.Runtime.Step(1.0 / 60.0);
        input.ReleaseButton(0);
        ui.Runtime.Step(1.0 / 60.0);
        Assert.Equal(["a"], ui.Clicks);
        // The pointer still rests on the button after release, so the look returns to Highlighted,
        // not Normal.
        Assert.Equal(ButtonLook.Highlighted, a.Look);

        input.SetPointer(new Vector2(600, 600));
        ui.Runtime.Step(1.0 / 60.0);
        Assert.Equal(ButtonLook.Normal, a.Look);
    }

    [Fact]
    public void ListenersRunInOrderBeforeTheFramesUpdatesAndTheTargetGraphicCarriesTheLook()
    {
        var ui = new UiFixture();
        var journal = new List<string>();
        var counter = new SceneObject(ui.Runtime, "counter").AddComponent<Counter>(c => c.Journal = journal);
        var button = ui.Button("door", 0, 0, 100, 100);
        button.TargetGraphic = button.GetComponent<FillImage>();
        button.TargetGraphic!.Color = new Color(1f, 0.5f, 1f);
        button.OnClick.AddListener(counter, c => journal.Add($"bound@{c.Runtime.Time.FrameCount}"));
        // Kept in a variable because removal needs the same delegate again; an identical lambda
        // written anew would not match.
        Action third = () => journal.Add("third");
        button.OnClick.AddListener(third);
        ui.Runtime.Step(1.0 / 60.0);   // the counter starts
        // Drops the update of frame 1, so the journal holds only frame 2, the one with the click.
        journal.Clear();

        ui.Click(10, 10);
        Assert.Equal(["bound@2", "third", "update@2"], journal);
        Assert.Equal(["door"], ui.Clicks);

        Assert.True(button.OnClick.RemoveListener(third));
        Assert.False(button.OnClick.RemoveListener(third));
        ui.Runtime.Input.SetPointer(new Vector2(10, 10));
        ui.Runtime.Step(1.0 / 60.0);
        var drawn = ui.Runtime.Ui.GetDrawList().Single(d => d.Element == button.TargetGraphic);
        // The highlighted look multiplies the graphic's own colour by 0.96: 1 becomes 0.96 and 0.5
        // becomes 0.48. The uneven green channel would expose a look that replaced the colour
        // instead.
        Assert.Equal(new Color(0.96f, 0.48f, 0.96f), drawn.Tint);
    }

    [Fact]
    public void ACopiedButtonCallsTheCopysComponentsAndSkipsDestroyedOnes()
    {
        var ui = new UiFixture();
        var template = new SceneObject(ui.Runtime, "row", ui.Root.Transform);
        var counter = template.AddComponent<Counter>();
        var button = template.AddComponent<Button>();
        UiFixture.Place(template, 0, 0, 100, 100);
        // The listener is bound to a component and receives it as an argument. Capturing counter
        // in the lambda instead would make a copied button go on hitting the template's counter.
        button.OnClick.AddListener(counter, c => c.Hit());

        var copy = SceneObject.Instantiate(template, ui.Root.Transform);
        copy.GetComponent<Button>()!.Press();
        // Pressing the copy counts only on the copy's own Counter, so the binding was redirected
        // when the object was instantiated.
        Assert.Equal((0, 1), (counter.Hits, copy.GetComponent<Counter>()!.Hits));

        button.Press();
        counter.Destroy();
        ui.Runtime.Step(1.0 / 60.0);
        button.Press();
        // The one hit comes from the press before Destroy; the press afterwards skips the
        // destroyed target without throwing.
        Assert.Equal(1, counter.Hits);
        Assert.Equal(1, copy.GetComponent<Counter>()!.Hits);
    }

    [Fact]
    public void AShortcutPressesTheTopmostActiveInteractableOnScreenButtonOnce()
    {
        var ui = new UiFixture();
        var lower = ui.Button("lower", 0, 0, 100, 100);
        var upper = ui.Button("upper", 0, 0, 100, 100);
        var parked = ui.Button("parked", 10000, 0, 100, 100);   // a panel moved off screen
        // Added last at the same spot, so it would win over "upper" if inactive buttons were
        // considered.
        var hidden = ui.Button("hidden", 0, 0, 100, 100);
        foreach (var b in new[] { lower, upper, parked, hidden }) b.Shortcut = Key.Space;
        hidden.SceneObject.SetActive(false);

        ui.Runtime.Input.TapKey(Key.Space);
        ui.Runtime.Step(1.0 / 60.0);
        upper.Interactable = false;
        ui.Runtime.Input.TapKey(Key.Space);
        ui.Runtime.Step(1.0 / 60.0);
        ui.Runtime.Input.PressKey(Key.Space);   // held down: one press, not one per frame
        ui.Runtime.RunFrames(3);

        // The first tap goes to "upper", the second to "lower" because "upper" is no longer
        // interactable, and the held key adds one more "lower" over three frames.
        Assert.Equal(["upper", "lower", "lower"], ui.Clicks);
    }

    [Fact]
    public void AnAdvertOnScreenTakesTheClickAndTheUiGetsNothing()
    {
        var ui = new UiFixture();
        var house = new HouseAdProvider { LoadDelaySeconds = 0f, CloseAfterSeconds = null };
        ui.Runtime.Ads.Provider = house;
        var button = ui.Button("play", 0, 0, 100, 100);
        button.Shortcut = Key.Escape;
        var advert = ui.Runtime.Ads.CreateInterstitial("unit");
        advert.LoadAd(null);
        // With no load delay, one frame is enough for the advert to be ready before Show.
        ui.Runtime.Step(1.0 / 60.0);
        advert.Show();

        ui.Click(10, 10);
        // The click closes the advert at once but is used up by it, so the button underneath must
        // not see it.
        Assert.False(ui.Runtime.Ads.IsShowing);
        Assert.Empty(ui.Clicks);

        ui.Click(10, 10);   // the closed event comes first in this frame, then the UI has the click
        Assert.Equal(AdState.Idle, advert.State);
        Assert.Equal(["play"], ui.Clicks);
    }
}
