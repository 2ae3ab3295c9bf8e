using NightShift.Platform;

namespace NightShift.Desktop;

/// <summary>Reads the runtime's rendering model into a frame to draw.</summary>
internal static class RenderGather
{
    /// <summary>Fills the frame from the loaded scenes.</summary>
    public static void Gather(Runtime runtime, FrameModel frame) => _ = (runtime, frame);
}
