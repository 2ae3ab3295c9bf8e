namespace NightShift.Platform;

/// <summary>What an advert load asks for. The game sends the default request: no targeting, keywords or test devices.</summary>
public sealed class AdRequest
{
    /// <summary>Keywords for targeting; empty in the default request.</summary>
    public IReadOnlyList<string> Keywords { get; init; } = [];

    /// <summary>Devices that get test adverts; empty in the default request.</summary>
    public IReadOnlyList<string> TestDevices { get; init; } = [];

    /// <summary>A request with no targeting, keywords or test devices.</summary>
    public static AdRequest Default() => new();
}

/// <summary>Arguments of a failed load: the provider's message.</summary>
public sealed class AdFailedToLoadEventArgs(string message) : EventArgs
{
    /// <summary>Why nothing loaded, in the provider's words.</summary>
    public string Message { get; } = message;
}

/// <summary>Arguments of a reward: its type and amount.</summary>
public sealed class AdRewardEventArgs(string type, double amount) : EventArgs
{
    /// <summary>The reward's type.</summary>
    public string Type { get; } = type;

    /// <summary>The reward's amount.</summary>
    public double Amount { get; } = amount;
}
