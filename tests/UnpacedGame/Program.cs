using System.Globalization;
using NightShift.Desktop;
using NightShift.UnpacedGame;

// The game's own command line, with window frames drawn back to back instead of at 60 a second, each still
// stepping the game 1/60 s: a scripted run shows on a frame what it shows at the game's pace, only sooner.
// Leading "--shot-at FRAME PATH" pairs also save the pictures of earlier frames of the same run.
var shots = new Dictionary<int, string>();
int first = 0;
while (first + 2 < args.Length && args[first] == "--shot-at")
{
    shots[int.Parse(args[first + 1], CultureInfo.InvariantCulture)] = args[first + 2];
    first += 3;
}
return CommandLine.Run(args[first..], Console.Out, Console.Error, new UnpacedHooks(shots));

namespace NightShift.UnpacedGame
{
    /// <summary>Unpaced window frames of a fixed game step, and pictures of chosen frames.</summary>
    internal sealed class UnpacedHooks(Dictionary<int, string> shots) : HostHooks
    {
        public override bool Unthrottled => true;

        public override bool FixedStep => true;

        public override string? ScreenshotAt(int frame) => shots.GetValueOrDefault(frame);
    }
}
