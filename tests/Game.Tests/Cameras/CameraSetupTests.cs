/*
 * Covers choosing cameras before a night and the map's highlight during it. `Setup` builds a small
 * pick screen, with a button, image and mark per camera, a count label and a play button, all tied
 * to the controller of a `NightScene`. A press on `SpriteChanger` changes the controller's
 * `ActiveCam` and `CountFreeCam` at once, while `CamCount` updates the label and play button when
 * a frame runs. Tests therefore run a frame before they read the label or the play button.
 */
using NightShift.Game.Tests.Night;
using NightShift.Platform;

namespace NightShift.Game.Tests.Cameras;

public class CameraSetupTests
{
    private sealed class Setup
    {
        public readonly NightScene Scene;
        public readonly SpriteChanger[] Buttons;
        public readonly FillImage[] Images;
        public readonly SceneObject[] Marks;
        public readonly SceneObject Play;

        public Setup(int cameras = 3, int required = 2, int[]? outOfOrder = null)
        {
            // The fields are readonly and cannot be assigned inside a lambda, so the callback
            // fills these locals and the constructor copies them afterwards. The starting values
            // are needed because the compiler does not count assignments made in the lambda.
            FillImage[] images = [];
            SpriteChanger[] buttons = [];
            SceneObject[] marks = [];
            SceneObject play = null!;
            Scene = new NightScene(cameras: cameras, configure: c =>
            {
                // `Scene` is not assigned yet while its constructor runs this callback, so the
                // runtime is taken from `Runtime.Current`.
                var rt = Runtime.Current;
                // Each entry holds the same count, so the result does not depend on which one the
                // controller reads.
                c.CountActiveCam = [required, required, required, required, required, required, required];
                images = [.. Enumerable.Range(0, cameras).Select(i => new SceneObject(rt, $"pick {i}").AddComponent<FillImage>())];
                marks = [.. Enumerable.Range(0, cameras).Select(i => new SceneObject(rt, $"mark {i}"))];
                foreach (var m in marks) m.SetActive(false);
                // Images and marks must exist before this, as each button takes the whole image
                // array and its own mark. Button i sits on the same object as image i, and `n` is
                // its index in that array.
                buttons = [.. Enumerable.Range(0, cameras).Select(i => images[i].SceneObject.AddComponent<SpriteChanger>(s =>
                {
                    s.buttonImage = images;
                    s.activeSprite = Sprites.Active;
                    s.inActiveSprite = Sprites.Inactive;
                    s.offSprite = Sprites.Off;
                    s.ActiveCam = marks[i];
                    s.n = i;
                }))];
                play = new SceneObject(rt, "play");
                // The play button starts hidden, so seeing it active later means that `CamCount`
                // switched it on.
                play.SetActive(false);
                var label = new SceneObject(rt, "count");
                label.AddComponent<TextLabel>();
                label.AddComponent<CamCount>(cc => cc.playButton = play);
            });
            Images = images;
            Buttons = buttons;
            Marks = marks;
            Play = play;
            // In `ActiveCam`, 0 stands for a picked camera, 1 for one that is free and 2 for one
            // out of order. A null list marks none.
            foreach (int i in outOfOrder ?? []) Scene.Cc.ActiveCam[i] = 2;
        }

        public string Label => Scene.Rt.Objects.FindFirst<CamCount>()!.GetComponent<TextLabel>()!.Text;
    }

    [Fact]
    public void Picks_stop_at_the_required_count_and_the_play_button_shows_then()
    {
        var f = new Setup(cameras: 3, required: 2);
        var cc = f.Scene.Cc;
        f.Scene.Run(1);
        Assert.Equal("0/2", f.Label);
        Assert.False(f.Play.ActiveSelf);

        f.Buttons[0].SwitchCam(0);
        f.Buttons[2].SwitchCam(2);
        // Cameras 0 and 2 already fill the two places, so this third press must be refused: camera
        // 1 stays at 1 and the count stays at 2.
        f.Buttons[1].SwitchCam(1);
        f.Scene.Run(1);

        Assert.Equal([0, 1, 0], cc.ActiveCam[..3]);
        Assert.Equal(2, cc.CountFreeCam);
        Assert.Equal("2/2", f.Label);
        Assert.True(f.Play.ActiveSelf);
        Assert.Equal([true, false, true], f.Marks.Select(m => m.ActiveSelf));
        Assert.Same(Sprites.Active, f.Images[0].Sprite);
        Assert.Same(Sprites.Off, f.Images[1].Sprite);

        // The refused press did not count: dropping one and pressing again picks.
        f.Buttons[0].SwitchCam(0);
        f.Buttons[1].SwitchCam(1);
        f.Scene.Run(1);
        Assert.Equal([1, 0, 0], cc.ActiveCam[..3]);
        Assert.Equal(2, cc.CountFreeCam);
        Assert.Same(Sprites.Off, f.Images[0].Sprite);
        Assert.False(f.Marks[0].ActiveSelf);
        Assert.True(f.Play.ActiveSelf);
    }

    [Fact]
    public void A_new_night_greys_out_of_order_buttons_and_keeps_the_last_picks()
    {
        var f = new Setup(cameras: 3, required: 1);
        var cc = f.Scene.Cc;
        f.Buttons[0].SwitchCam(0);
        cc.ActiveCam[1] = 2;

        // No frame is run in this test, so what follows is the direct effect of `StartGame` and of
        // the presses.
        cc.StartGame();

        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), f.Images[1].Color);
        // Still picked, though it looks off: a press drops it.
        Assert.Same(Sprites.Off, f.Images[0].Sprite);
        Assert.Equal(0, cc.ActiveCam[0]);
        Assert.Equal(1, cc.CountFreeCam);

        // A press on an out of order camera changes neither its state nor the count.
        f.Buttons[1].SwitchCam(1);
        Assert.Equal(2, cc.ActiveCam[1]);
        Assert.Equal(1, cc.CountFreeCam);

        f.Buttons[0].SwitchCam(0);
        Assert.Equal(1, cc.ActiveCam[0]);
        Assert.Equal(0, cc.CountFreeCam);
    }

    [Fact]
    public void With_nothing_to_pick_the_label_reads_zero_of_zero_and_play_shows_at_once()
    {
        // Zero picks already meet a requirement of zero, so the first frame shows the button
        // without a press.
        var f = new Setup(required: 0);
        f.Scene.Run(1);

        Assert.Equal("0/0", f.Label);
        Assert.True(f.Play.ActiveSelf);
    }

    [Fact]
    public void The_map_highlight_moves_only_to_usable_cameras()
    {
        var s = new NightScene(cameras: 3, pick: [0, 2]);
        var map = s.Map;

        map.SetActive(0);
        // The second call shows that choosing the same camera again keeps it lit and does not
        // toggle it.
        map.SetActive(0);
        Assert.Same(Sprites.Active, s.MapButtons[0].Sprite);

        map.SetActive(2);
        Assert.Same(Sprites.Inactive, s.MapButtons[0].Sprite);
        Assert.Same(Sprites.Active, s.MapButtons[2].Sprite);

        // Camera 1 was not picked, so the call is refused and both the lit button and
        // `CurrentActive` stay at 2.
        map.SetActive(1);
        Assert.Same(Sprites.Active, s.MapButtons[2].Sprite);
        Assert.Equal(2, map.CurrentActive);
    }

    [Fact]
    public void A_button_whose_images_do_not_reach_its_camera_is_named()
    {
        var s = new NightScene();

        // The check runs while the component is being added, so `AddComponent` itself throws.
        // Index 4 would need five images, and the array has one.
        var e = Assert.Throws<InvalidOperationException>(() => new SceneObject(s.Rt, "pick 4").AddComponent<SpriteChanger>(c =>
        {
            c.buttonImage = [new SceneObject(s.Rt, "image").AddComponent<FillImage>()];
            c.n = 4;
        }));
        // Only the start of the message is fixed: it must name the object and the field, and the
        // wording after that is free.
        Assert.StartsWith("SpriteChanger on 'pick 4': field 'buttonImage'", e.Message);
    }
}
