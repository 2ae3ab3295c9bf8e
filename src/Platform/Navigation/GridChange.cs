namespace NightShift.Platform;

/// <summary>What the last <see cref="NavigationGrid.Finish"/> changed in the cells' clearance.</summary>
internal struct GridChange
{
    /// <summary>Every cell may have changed (a new floor or a full re-lay of the obstacles).</summary>
    public bool Full;

    /// <summary>Some cell's clearance went up: a way may have opened.</summary>
    public bool Rose;

    /// <summary>Some cell's clearance went down: a way may have closed.</summary>
    public bool Dropped;

    /// <summary>Cell bounds of the changed cells (inclusive); empty when X1 is below X0.</summary>
    public int X0, Z0, X1, Z1;

    /// <summary>No cell changed.</summary>
    public static GridChange None => new() { X0 = 0, Z0 = 0, X1 = -1, Z1 = -1 };

    /// <summary>Every cell may have changed.</summary>
    public static GridChange All => new() { Full = true, Rose = true, Dropped = true, X0 = 0, Z0 = 0, X1 = int.MaxValue, Z1 = int.MaxValue };

    /// <summary>True when nothing changed.</summary>
    public readonly bool IsEmpty => !Full && X1 < X0;

    /// <summary>Both changes taken together.</summary>
    public readonly GridChange With(in GridChange other)
    {
        if (other.IsEmpty) return this;
        if (IsEmpty) return other;
        return new GridChange
        {
            Full = Full || other.Full,
            Rose = Rose || other.Rose,
            Dropped = Dropped || other.Dropped,
            X0 = Math.Min(X0, other.X0),
            Z0 = Math.Min(Z0, other.Z0),
            X1 = Math.Max(X1, other.X1),
            Z1 = Math.Max(Z1, other.Z1),
        };
    }
}
