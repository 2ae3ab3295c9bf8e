using NightShift.Platform;

namespace NightShift.Game;

/// <summary>The menu's quit button asks the host, which owns the window, to close after this frame.</summary>
public sealed class GameQuit : Component
{
    private sealed class Request
    {
        public bool Asked;
    }

    /// <summary>True once a quit button was pressed in this run.</summary>
    public static bool Requested(Runtime runtime) => runtime.ProgramState<Request>().Asked;

    /// <summary>Asks the host to close.</summary>
    public void Quit()
    {
        Runtime.ProgramState<Request>().Asked = true;
        Log.Info("quit requested");
    }
}
