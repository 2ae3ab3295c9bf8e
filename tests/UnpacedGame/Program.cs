using System.Globalization;
using NightShift.Desktop;
using NightShift.UnpacedGame;

// The game's own command line, with window frames drawn back to back instead of at 60 a second, each still
// stepping the game 1/60 s: a scripted run shows on a frame what it shows at the game's pace, only sooner.
// Leading "--shot-at FRAME PATH" pairs also save the pictures of earlier frames of the same run;
// a leading "--sync-probe FRAME,FRAME... PATH" plays a reference click at those frames and writes when each
// frame was presented (see SyncProbe).
var shots = new Dictionary<int, string>();
SyncProbe? probe = null;
int first = 0;
while (first + 2 < args.Length && args[first] is "--shot-at" or "--sync-probe")
{
    if (args[first] == "--shot-at") shots[int.Parse(args[first + 1], CultureInfo.InvariantCulture)] = args[first + 2];
    else probe = new SyncProbe([.. args[first + 1].Split(',').Select(f => int.Parse(f, CultureInfo.InvariantCulture))], args[first + 2]);
    first += 3;
}
return CommandLine.Run(args[first..], Console.Out, Console.Error, new UnpacedHooks(shots, probe));

namespace NightShift.UnpacedGame
{
    /// <summary>Unpaced window frames of a fixed game step, pictures of chosen frames, and the sync probe when asked for.</summary>
    internal sealed class UnpacedHooks(Dictionary<int, string> shots, SyncProbe? probe) : HostHooks
    {
        public override bool Unthrottled => true;

        public override bool FixedStep => true;

        public override string? ScreenshotAt(int frame) => shots.GetValueOrDefault(frame);

        public override void BeforeFrame(Platform.Runtime runtime, int frame) => probe?.BeforeFrame(runtime, frame);

        public override void BeforeDraw() => probe?.BeforeDraw();

        public override void AfterFrame() => probe?.AfterFrame();

        public override void AfterFrames() => probe?.Write();
    }
}
