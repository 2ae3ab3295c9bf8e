/*
 * Checks the small scene helpers: moving to the next scene, the loading caption, buttons that
 * follow panels, link buttons and the template copier. Tests build bare runtimes with just the
 * objects they need, set component fields in the AddComponent callback, and advance frames.
 * WithScenes supplies numbered scenes and SwitchCounter records activations, so that repeated
 * switching can be seen.
 */
using NightShift.Platform;

namespace NightShift.Game.Tests.Progress;

public sealed class SceneFlowTests
{
    /// <summary>Counts the activations of the object it sits on.</summary>
    private sealed class SwitchCounter : Component
    {
        /// <summary>
        /// An object that is active when the counter is added gives one enable at once, so counts
        /// start at 1 and 0.
        /// </summary>
        public int Enables, Disables;
        protected override void OnEnable() => Enables++;
        protected override void OnDisable() => Disables++;
    }

    private static Runtime WithScenes(int count, Action<Runtime, int>? build = null)
    {
        var rt = new Runtime();
        for (int i = 0; i < count; i++)
        {
            // A for loop shares one variable between its lambdas; without this copy, a scene built
            // later would get the final count as its index.
            int index = i;
            rt.Scenes.Register(i, i == 1 ? "game" : $"scene{i}", r => build?.Invoke(r, index));
        }
        return rt;
    }

    /// <summary>
    /// From scene 2 of 3 the next is 0, and a single scene loads itself again.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 1)]
    [InlineData(3, 1, 2)]
    [InlineData(3, 2, 0)]
    [InlineData(1, 0, 0)]
    public void NextScene_goes_on_and_wraps_after_the_last(int scenes, int from, int expected)
    {
        SceneSwaper? swaper = null;
        var rt = WithScenes(scenes, (r, i) => swaper = new SceneObject(r, $"swap{i}").AddComponent<SceneSwaper>());
        rt.Scenes.LoadNow(from);
        // Taken after the first load. In the single-scene case the index does not change, so only
        // the load count shows that something happened.
        int loads = rt.Scenes.LoadCount;

        // Building the next scene overwrites the captured variable, so the current component is
        // held separately.
        var current = swaper!;
        new SceneObject(rt, "click").AddComponent<ClickProbe>(p => p.Action = current.NextScene);
        rt.RunFrames(1);

        Assert.Equal(expected, rt.Scenes.ActiveBuildIndex);
        Assert.Equal(loads + 1, rt.Scenes.LoadCount);
    }

    [Fact]
    public void LoadingAnim_cycles_on_unscaled_time_while_the_game_is_frozen()
    {
        var rt = new Runtime();
        var label = new SceneObject(rt, "loading").AddComponent<TextLabel>();
        label.SceneObject.AddComponent<LoadingAnim>(a => a.texts = ["a", "b", "c"]);
        // The first caption is in place as soon as the component is added, before any frame.
        Assert.Equal("a", label.Text);
        rt.Time.TimeScale = 0f;

        var seen = new List<string>();
        // The running totals are 0.25, 0.5, 0.51, 0.81, 1.11, 1.41 and 1.71 seconds. The caption
        // changes at 0.51, 1.11 and 1.71, the last time wrapping back to "a".
        foreach (double step in new[] { 0.25, 0.25, 0.01, 0.3, 0.3, 0.3, 0.3 })
        {
            rt.Step(step);
            seen.Add(label.Text);
        }

        // At exactly half a second the change time is reached but not passed.
        Assert.Equal(["a", "a", "b", "b", "c", "c", "a"], seen);
    }

    [Fact]
    public void LoadingAnim_without_captions_reports_once_and_does_nothing()
    {
        var rt = new Runtime();
        var label = new SceneObject(rt, "loading").AddComponent<TextLabel>(t => t.Text = "kept");
        label.SceneObject.AddComponent<LoadingAnim>();
        // Many frames are run to show that the report is not repeated on each of them.
        rt.RunFrames(60);
        Assert.Equal("kept", label.Text);
        Assert.Equal(1, rt.Log.CountOf("LoadingAnim on 'loading': field 'texts' needs at least one caption"));
    }

    [Fact]
    public void ShowHideUrls_switches_the_buttons_only_when_the_panels_change()
    {
        var rt = new Runtime();
        var panel = new SceneObject(rt, "panel");
        var other = new SceneObject(rt, "other");
        other.SetActive(false);
        var btn1 = new SceneObject(rt, "rate");
        var btn2 = new SceneObject(rt, "video");
        var c1 = btn1.AddComponent<SwitchCounter>();
        var c2 = btn2.AddComponent<SwitchCounter>();
        new SceneObject(rt, "links").AddComponent<ShowHideUrls>(s => { s.menu = [panel, other]; s.btn1 = btn1; s.btn2 = btn2; });

        rt.RunFrames(3);
        // Three frames with the panels unchanged add no further switches; setting the buttons
        // again and again would not be caught by looking at ActiveSelf alone.
        Assert.Equal((1, 0, 1, 0), (c1.Enables, c1.Disables, c2.Enables, c2.Disables));

        panel.SetActive(false);
        rt.RunFrames(3);
        Assert.False(btn1.ActiveSelf);
        Assert.False(btn2.ActiveSelf);
        Assert.Equal((1, 1, 1, 1), (c1.Enables, c1.Disables, c2.Enables, c2.Disables));

        // One active panel is enough to bring both buttons back, even though the first is still
        // hidden.
        other.SetActive(true);
        rt.RunFrames(1);
        Assert.True(btn1.ActiveSelf && btn2.ActiveSelf);
    }

    [Fact]
    public void ShowHideUrls_reports_an_unset_panel_and_ShowHide_skips_one()
    {
        var rt = new Runtime();
        var panel = new SceneObject(rt, "panel");
        var btn = new SceneObject(rt, "btn");
        btn.SetActive(false);
        new SceneObject(rt, "links").AddComponent<ShowHideUrls>(s => s.menu = [null, panel]);
        // Empty places in both the panel and the button lists are passed over, and the remaining
        // button still follows the remaining panel.
        new SceneObject(rt, "show").AddComponent<ShowHide>(s => { s.menu = [null, panel]; s.btns = [btn, null]; });

        rt.RunFrames(2);
        Assert.Equal(1, rt.Log.CountOf("ShowHideUrls on 'links': field 'menu[0]' is not set"));
        Assert.True(btn.ActiveSelf);

        panel.SetActive(false);
        rt.RunFrames(1);
        Assert.False(btn.ActiveSelf);
    }

    [Fact]
    public void Link_buttons_open_the_store_page_and_an_empty_channel_opens_nothing()
    {
        var rt = new Runtime();
        var o = new SceneObject(rt, "links");
        o.AddComponent<BtnUrl>().RateAPP();
        // No channel address is set yet, so the single opened address below comes from the store
        // button.
        o.AddComponent<ButtonYouTube>().OpenUrlYouTube();

        Assert.Equal(["https://play.google.com/store/apps/details?id=com.vorlanth.app"], rt.Device.OpenedAddresses.Select(u => u.AbsoluteUri));

        var settings = rt.ProgramState<LinkSettings>();
        // An address with the file scheme is not opened either, so the count of 2 comes from the
        // two store presses.
        settings.VideoChannelAddress = "file:///etc/passwd";
        settings.AppIdentifier = "x&y=1#z";
        o.GetComponent<ButtonYouTube>()!.OpenUrlYouTube();
        o.GetComponent<BtnUrl>()!.RateAPP();
        Assert.Equal(2, rt.Device.OpenedAddresses.Count);
        // The identifier is escaped, with & as %26, = as %3D and # as %23, so it stays one value
        // and cannot add parameters or a fragment.
        Assert.Equal("https://play.google.com/store/apps/details?id=x%26y%3D1%23z", rt.Device.OpenedAddresses[1].AbsoluteUri);
    }

    [Fact]
    public void initiate_copies_its_template_once_where_it_stands()
    {
        var rt = new Runtime();
        var holder = new SceneObject(rt, "holder");
        holder.Transform.Position = new(1, 2, 3);
        var template = new SceneObject(rt, "bat", holder.Transform);
        template.Transform.LocalPosition = new(0, 1, 0);
        new SceneObject(rt, "spawn").AddComponent<initiate>(i => i.prefab = template);
        // The second frame would reveal a component that copies on each frame instead of once.
        rt.RunFrames(2);

        var copies = rt.Objects.All.Where(o => o.Name == "bat" && o != template).ToList();
        var copy = Assert.Single(copies);
        // The template sits under the holder but the copy has no parent. Its position is therefore
        // the template's world position: (1, 2, 3) plus the local (0, 1, 0) gives (1, 3, 3).
        Assert.Null(copy.Transform.Parent);
        Assert.Equal(new System.Numerics.Vector3(1, 3, 3), copy.Transform.Position);
    }
}
