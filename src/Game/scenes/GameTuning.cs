namespace NightShift.Game;

/// <summary>
/// The game scene's difficulty: per-night tables indexed by nights passed (0 to 6), the energy unit and
/// the bots' pacing. Night 1 is a walk-through with two bots; night 7 has all four on the move at once.
/// </summary>
internal static class GameTuning
{
    /// <summary>Energy unit of every drain, as a fraction of a full bar.</summary>
    /// <remarks>
    /// A night is 100 drain ticks. Night 1: a door shut for a third of the night and a hundred camera
    /// switches use under half the bar; on night 7 the same play costs more than the whole bar, so
    /// doors and light have to wait until a bot is really there, and the phone's batteries count.
    /// </remarks>
    public const float DeltaEnergy = 0.0025f;

    /// <summary>Cameras to pick per night. Fewer eyes on later nights.</summary>
    public static readonly int[] CountActiveCam = [6, 5, 5, 4, 4, 4, 3];

    /// <summary>Out-of-order draws per night. Broken cameras stay broken for the rest of the run
    /// in the scene, so the draws add up: ten cameras minus six draws still leave the three night 7 asks for.</summary>
    public static readonly int[] CountDisableCam = [0, 1, 1, 1, 1, 1, 1];

    /// <summary>Out-of-order draws per night in the warehouse, which has eight cameras: four draws at most leave four.</summary>
    public static readonly int[] WarehouseDisableCam = [0, 1, 1, 1, 1, 0, 0];

    /// <summary>Spawn thresholds (timer × night × 1..9 must pass them): a bot comes soon after
    /// <c>cup / (9 × night)</c> ticks of the 10000-tick night. On night 1 the bear stays on the stage.</summary>
    public const int HareCup = 30000, ChikenCup = 60000, FoxyCup = 90000, BearCup = 140000;

    /// <summary>Waypoint picks per zone before a bot moves on; ghosts pick less often, so they need fewer.</summary>
    public const int KnightPicksPerZone = 2, GhostPicksPerZone = 1;

    /// <summary>Spare batteries the phone call gives.</summary>
    public const int PhoneRewardBatteries = 2;

    /// <summary>Energy the phone call gives back at once.</summary>
    public const float PhoneRewardEnergy = 0.1f;

    /// <summary>Energy left at 8:00 for two and for three stars; any survived night earns one.</summary>
    public const float TwoStarEnergy = 0.2f, ThreeStarEnergy = 0.45f;

    /// <summary>Stars for a night survived with this much energy left.</summary>
    public static int StarsFor(float energyLeft) =>
        energyLeft >= ThreeStarEnergy ? 3 : energyLeft >= TwoStarEnergy ? 2 : 1;
}
