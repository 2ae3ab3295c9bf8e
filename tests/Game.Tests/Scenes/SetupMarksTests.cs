/*
 * Picks one camera on night 5's set-up screen and checks the words shown on each camera button
 * against the controller's codes.
 */
using NightShift.Platform;

namespace NightShift.Game.Tests.Scenes;

public class SetupMarksTests
{
    [Fact]
    public void Picked_and_out_of_order_cameras_carry_their_word_on_the_set_up_screen()
    {
        var play = new Play(nightsPassed: 4);
        var codes = play.Cc.ActiveCam;
        int broken = Array.IndexOf(codes, 2);
        Assert.True(broken >= 0, "night 5 has a camera out of order");
        int picked = Array.FindIndex(codes, c => c == 1);
        play.Press($"setup cam {picked + 1}");

        for (int i = 0; i < play.Cc.cam.Length - 2; i++)
        {
            var button = play.Button($"setup cam {i + 1}").SceneObject.Transform;
            string[] shown = [.. button.Children.Select(c => c.SceneObject).Where(o => o.ActiveSelf).Select(o => o.GetComponentInChildren<TextLabel>()!.Text)];
            // Code 2 means out of order; a camera that is neither picked nor broken must show no
            // active child at all, so its expected list is empty.
            string[] expected = i == picked ? ["PICKED"] : codes[i] == 2 ? ["OUT OF ORDER"] : [];
            Assert.Equal(expected, shown);
        }
    }
}
