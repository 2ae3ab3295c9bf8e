namespace NightShift.Game;

/// <summary>
/// Whether the run shows the developer screens (the advert test on the menu). Program-wide
/// (<c>runtime.ProgramState&lt;DeveloperMode&gt;()</c>); a host sets it from its command line. Players never see them.
/// </summary>
public sealed class DeveloperMode
{
    /// <summary>Show the developer screens.</summary>
    public bool Enabled { get; set; }
}
