using NightShift.Game;
using NightShift.Platform;

namespace NightShift.Desktop;

/// <summary>
/// A seeded scripted guard. It picks the cameras that watch the doors on the set-up screen, starts the
/// night, watches those feeds in turn, lights a bot away when one shows at an approach, closes the door
/// when the light does not move it, opens it again once the feed is clear, flashes the light on doors no
/// camera watches, puts in batteries when power runs low and answers the phone. It acts only through
/// <see cref="PlayerHands"/> and knows only what <see cref="NightObserver"/> reads off the screen.
/// </summary>
public sealed class Autopilot
{
    private const float StaticSeconds = 10f;

    private readonly NightObserver eyes;
    private readonly PlayerHands hands;
    private readonly RandomSource random;

    // Set-up.
    private readonly List<int> picks = [];
    private readonly HashSet<int> tried = [];
    private readonly HashSet<int> counted = [];
    private bool freshSetUp;
    private ScreenKind lastScreen;
    private int pickPending = -1, pickedBefore;

    // The night.
    private readonly float[] staticUntil = new float[16];
    private readonly float[] doorClosedAt = [-1f, -1f, -1f];
    private readonly float[] clearSince = [-1f, -1f, -1f];
    private int rotation;
    private int watching = -1;
    private float watchSince, dwell, lampSince = -1f, nextAction, sightedAt = -1f, nextFlash, flashOffAt = -1f;
    private readonly float[] threatAt = [-1f, -1f, -1f];
    private int pendingDoor = -1, flashes, backTo = -1;
    private bool pendingOpen, flashWanted;
    private float officeSince, officeSightedAt = -1f, phoneAnsweredAt = -1f;

    // The phone falls silent within 20 s of an answer that took.
    private const float PhoneRetrySeconds = 20f;

    /// <summary>A guard with its own random source.</summary>
    public Autopilot(NightObserver eyes, int seed)
    {
        this.eyes = eyes ?? throw new ArgumentNullException(nameof(eyes));
        random = new RandomSource(seed);
        hands = new PlayerHands(eyes.Runtime, new RandomSource(unchecked(seed * 31 + 7)));
    }

    /// <summary>The hands it plays with (also counts what it sent).</summary>
    public PlayerHands Hands => hands;

    /// <summary>Seconds between two actions at the quickest (a person's pace).</summary>
    public float ActionGap { get; set; } = 0.12f;

    /// <summary>Seconds before the guard reacts to a bot on a feed.</summary>
    public float Reaction { get; set; } = 0.35f;

    /// <summary>Seconds a feed is watched before the next, at least; a random share of up to 0.8 s is added.</summary>
    /// <remarks>
    /// A bot in a camera's sight stands still, and the door feeds between them see the halls and most of the
    /// dining room: the longer each stays up, the less the bots walk unseen. Kept under the monitor's
    /// 5-second time-out with the random share.
    /// </remarks>
    public float Dwell { get; set; } = 3.5f;

    /// <summary>Seconds between flashes on the doors no camera watches.</summary>
    public float FlashEvery { get; set; } = 6f;

    /// <summary>Seconds at the desk looking at the doorways between two rounds of the feeds.</summary>
    /// <remarks>A glance: with the monitor down no camera holds the bots, so the desk is where they get in.</remarks>
    public float OfficeLook { get; set; } = 0.25f;

    /// <summary>Seconds a door shut for a bot is worth keeping shut after the bot was last seen.</summary>
    public float HoldSeconds { get; set; } = 10f;

    /// <summary>With power to spare, the flashlight sweeps the doorways on every visit to the desk.</summary>
    public bool SweepWithSparePower { get; set; }

    /// <summary>Energy below which a spare battery goes in.</summary>
    public float BatteryBelow { get; set; } = 0.3f;

    /// <summary>When false, the guard leaves the menu alone (a run that wants to stay there).</summary>
    public bool StartFromMenu { get; set; } = true;

    /// <summary>One frame of play: reads nothing new itself; call after <see cref="NightObserver.Update"/>.</summary>
    public void Act()
    {
        float now = eyes.Runtime.Time.UnscaledTime;
        if (eyes.Screen != ScreenKind.SetUp) pickPending = -1;
        // Coming to the set-up from the night or the menu (not back from an advert or the pause) is a new night.
        if (eyes.Screen == ScreenKind.SetUp && lastScreen is not (ScreenKind.SetUp or ScreenKind.Advert or ScreenKind.Paused)) freshSetUp = true;
        lastScreen = eyes.Screen;
        if (eyes.InNight) Watch(now);
        if (now < nextAction) return;
        bool acted = eyes.Screen switch
        {
            ScreenKind.Advert => CloseAdvert(),
            ScreenKind.Menu => StartFromMenu && hands.Use(Key.Enter),
            ScreenKind.Paused => hands.Use(Key.Escape),
            ScreenKind.Passed => hands.Use(Key.Enter),
            ScreenKind.SetUp => SetUp(),
            ScreenKind.Office or ScreenKind.Monitor => Night(now),
            _ => false,
        };
        if (acted) nextAction = now + ActionGap * random.Range(1f, 2.5f);
    }

    private bool CloseAdvert()
    {
        hands.ClickAt(new(640f, 360f));
        return true;
    }

    // ---- Set-up: the door cameras first, then any others, skipping those that refuse.

    private bool SetUp()
    {
        if (freshSetUp)
        {
            freshSetUp = false;
            tried.Clear();
            counted.Clear();
            watching = -1;
            pendingDoor = -1;
            flashWanted = false;
            flashes = 0;
            backTo = -1;
            Array.Fill(staticUntil, 0f);
            Array.Fill(doorClosedAt, -1f);
            Array.Fill(threatAt, -1f);
            phoneAnsweredAt = -1f;
        }
        if (pickPending >= 0)
        {
            if (eyes.Picked > pickedBefore) counted.Add(pickPending);
            pickPending = -1;
        }
        picks.Clear();
        for (int cam = 0; cam < eyes.CameraCount; cam++)
        {
            if (IsPicked(cam)) picks.Add(cam);
        }
        if (eyes.Picked >= eyes.Required) return hands.Use(Key.Enter);
        foreach (int cam in Candidates())
        {
            // A second click on a picked camera would drop it; a refused one stays refused tonight.
            if (picks.Contains(cam) || tried.Contains(cam)) continue;
            tried.Add(cam);
            var button = SetUpButton(cam);
            if (button is null || !hands.Click(button)) continue;
            pickPending = cam;
            pickedBefore = eyes.Picked;
            return true;
        }
        // Nothing left to try: the play button decides.
        return hands.Use(Key.Enter);
    }

    // Picked as the screen shows it: the button's "picked" mark, or, where a button has none, the count going up.
    private bool IsPicked(int cam)
    {
        var mark = SetUpButton(cam)?.SceneObject.GetComponent<SpriteChanger>()?.ActiveCam;
        return mark is not null ? mark.ActiveInHierarchy : counted.Contains(cam);
    }

    private IEnumerable<int> Candidates()
    {
        for (int d = 0; d < 3; d++)
        {
            if (eyes.DoorCamera(d) >= 0) yield return eyes.DoorCamera(d);
        }
        for (int i = 0; i < eyes.CameraCount; i++) yield return i;
    }

    private Button? SetUpButton(int cam)
    {
        var cc = eyes.Controller;
        if (cc is null) return null;
        foreach (var b in hands.Buttons)
        {
            if (!b.IsDestroyed && b.SceneObject.GetComponent<SpriteChanger>() is { } s && s.n == cam
                && b.Transform.IsChildOf(cc.CameraSetScreen.Transform))
                return b;
        }
        return null;
    }

    // ---- The night.

    private readonly List<int> feeds = new(3);

    private List<int> DoorFeeds()
    {
        feeds.Clear();
        for (int d = 0; d < 3; d++)
        {
            int cam = eyes.DoorCamera(d);
            if (cam >= 0 && picks.Contains(cam)) feeds.Add(cam);
        }
        return feeds;
    }

    private bool Blind(int door) => eyes.DoorCamera(door) is var cam && (cam < 0 || !picks.Contains(cam));

    // Every frame: what the feed shows is noted at once, even while the hands are busy.
    private void Watch(float now)
    {
        int view = eyes.ShownView;
        if (eyes.Screen == ScreenKind.Monitor && view != watching)
        {
            watching = view;
            watchSince = now;
            dwell = Dwell + random.Range(0f, 0.8f);
            lampSince = -1f;
            sightedAt = -1f;
        }
        if (eyes.Screen == ScreenKind.Monitor && eyes.Static && view >= 0 && view < staticUntil.Length && staticUntil[view] < now)
            staticUntil[view] = now + StaticSeconds;
        if (eyes.Screen == ScreenKind.Office)
        {
            if (watching != -2)
            {
                watching = -2;
                officeSince = now;
            }
            if (eyes.BotsAtDoors == 0) officeSightedAt = -1f;
            else if (officeSightedAt < 0f) officeSightedAt = now;
        }
        int door = eyes.Screen == ScreenKind.Monitor ? eyes.DoorWatchedBy(view) : -1;
        if (door < 0) return;
        if (eyes.SeenBots != 0)
        {
            if (sightedAt < 0f) sightedAt = now;
            clearSince[door] = -1f;
        }
        else
        {
            sightedAt = -1f;
            if (clearSince[door] < 0f && !eyes.Static) clearSince[door] = now;
        }
        if (eyes.LampOn && lampSince < 0f) lampSince = now;
        if (!eyes.LampOn) lampSince = -1f;
    }

    private bool Night(float now)
    {
        bool monitor = eyes.Screen == ScreenKind.Monitor;
        int door = monitor ? eyes.DoorWatchedBy(eyes.ShownView) : -1;

        // A bot on an approach feed: light it, and shut the door if the light does not move it.
        if (door >= 0 && sightedAt >= 0f && eyes.IsDoorClosed(door)) threatAt[door] = now;
        // Behind a shut door a bot can wait; the other feeds cannot.
        else if (door >= 0 && sightedAt >= 0f && now - sightedAt >= Reaction)
        {
            threatAt[door] = now;
            if (!eyes.LampOn) return hands.Use(Key.L);
            if (lampSince >= 0f && now - lampSince > 0.8f && !eyes.IsDoorClosed(door))
            {
                // One shutter at a time: closing this one would open another that holds a bot back.
                if (OtherDoorHolding(door, now))
                {
                    flashWanted = true;
                    backTo = eyes.ShownView;
                }
                else
                {
                    pendingDoor = door;
                    pendingOpen = false;
                }
                return hands.Use(Key.Space);
            }
            // Watching holds it still; ask for the feed again before the monitor times out.
            if (now - watchSince > 4f) return Show(eyes.ShownView, now);
            return false;
        }

        if (!monitor) return Office(now);

        // On the monitor with a clear approach: a door shut for this one may open again.
        if (door >= 0 && eyes.IsDoorClosed(door) && clearSince[door] >= 0f && now - clearSince[door] > 1.2f && now - doorClosedAt[door] > 3f)
        {
            pendingDoor = door;
            pendingOpen = true;
            return hands.Use(Key.Space);
        }
        if (eyes.Energy < BatteryBelow && eyes.Batteries > 0 && hands.Use(Key.B)) return true;
        if (now - watchSince < dwell) return false;

        var next = DoorFeeds();
        rotation++;
        // After a round of the feeds, a look at the office (doorways, phone, flashlight).
        if (next.Count == 0 || rotation >= next.Count || PhoneToAnswer(now) || FlashDue(now))
        {
            rotation = 0;
            return hands.Use(Key.Space);
        }
        return Show(next[rotation], now);
    }

    private bool Office(float now)
    {
        if (eyes.FlashlightOn)
        {
            if (flashOffAt >= 0f && now < flashOffAt) return false;
            flashOffAt = -1f;
            return hands.Use(Key.F);
        }
        flashOffAt = -1f;

        // A bot in a doorway: the flashlight pushes it back; a second time, or a bot that stays, gets the door.
        if (eyes.BotsAtDoors != 0 && officeSightedAt >= 0f && now - officeSightedAt >= Reaction)
        {
            for (int d = 0; d < 3; d++)
            {
                if (eyes.BotAtDoor(d)) threatAt[d] = now;
            }
            if (flashes < 2) return Flash(now);
            for (int d = 0; d < 3; d++)
            {
                if (eyes.BotAtDoor(d) && !eyes.IsDoorClosed(d) && !OtherDoorHolding(d, now))
                {
                    doorClosedAt[d] = now;
                    return hands.Use(DoorKey(d));
                }
            }
        }
        if (eyes.BotsAtDoors == 0) flashes = 0;
        if (flashWanted)
        {
            flashWanted = false;
            return Flash(now);
        }
        if (pendingDoor >= 0)
        {
            int d = pendingDoor;
            pendingDoor = -1;
            if (eyes.IsDoorClosed(d) == !pendingOpen) return false;
            if (!pendingOpen) doorClosedAt[d] = now;
            return hands.Use(DoorKey(d));
        }
        if (PhoneToAnswer(now) && hands.Use(Key.P))
        {
            phoneAnsweredAt = now;
            return true;
        }
        if (eyes.Energy < BatteryBelow && eyes.Batteries > 0 && hands.Use(Key.B)) return true;
        if (FlashDue(now))
        {
            nextFlash = now + FlashEvery * random.Range(0.7f, 1.3f);
            return Flash(now);
        }
        // Straight back to a bot the flashlight may not have reached: watching holds it still.
        if (backTo >= 0)
        {
            int cam = backTo;
            backTo = -1;
            return Show(cam, now);
        }
        // A moment at the desk to take in the doorways, then back to the feeds.
        if (now - officeSince < OfficeLook) return false;
        var round = DoorFeeds();
        if (round.Count == 0) return false;
        rotation %= round.Count;
        return Show(round[rotation], now);
    }

    // The phone goes on ringing for a while after it was answered: one answer, then again only if it still rings much later.
    private bool PhoneToAnswer(float now) => eyes.PhoneRinging && (phoneAnsweredAt < 0f || now - phoneAnsweredAt > PhoneRetrySeconds);

    private bool Flash(float now)
    {
        if (!hands.Use(Key.F)) return false;
        flashes++;
        flashOffAt = now + random.Range(0.3f, 0.6f);
        return true;
    }

    private bool FlashDue(float now) => flashOffAt < 0f && now >= nextFlash && (Blind(0) || Blind(1) || Blind(2) || Spare());

    // Power to spare for a sweep of the doorways: more left than the rest of the night is likely to need.
    private bool Spare()
    {
        if (!SweepWithSparePower || eyes.ClockMinutes < 0) return false;
        float nightLeft = 1f - eyes.ClockMinutes / 480f;
        return eyes.Energy > 0.15f + nightLeft * 0.45f;
    }

    // Another door is shut and a bot was at it a moment ago.
    private bool OtherDoorHolding(int door, float now)
    {
        for (int d = 0; d < 3; d++)
        {
            if (d != door && eyes.IsDoorClosed(d) && threatAt[d] >= 0f && now - threatAt[d] < HoldSeconds) return true;
        }
        return false;
    }

    // A feed in static shows nothing for a while: look elsewhere unless there is nowhere else.
    private bool Show(int cam, float now)
    {
        var round = DoorFeeds();
        for (int tries = 0; tries < round.Count && cam < staticUntil.Length && staticUntil[cam] > now && cam != eyes.ShownView; tries++)
            cam = round[(round.IndexOf(cam) + 1) % round.Count];
        watchSince = now;
        return hands.Use(CameraKey(cam)) || TapCamera(cam);
    }

    // From the office the number keys open the monitor on a camera; no button answers them there.
    private bool TapCamera(int cam)
    {
        hands.Tap(CameraKey(cam));
        return true;
    }

    /// <summary>The key of security camera <paramref name="cam"/>: 1 to 9, then 0.</summary>
    public static Key CameraKey(int cam) => cam < 9 ? Key.Digit1 + cam : Key.Digit0;

    /// <summary>The key of a door: A left, D right, W front.</summary>
    public static Key DoorKey(int door) => door switch
    {
        NightObserver.LeftDoor => Key.A,
        NightObserver.RightDoor => Key.D,
        _ => Key.W,
    };
}
