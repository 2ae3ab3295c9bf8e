/*
 * Creates the ControlCam, then the manager and helper components that refer to it, and checks the
 * finished scene. Controller mostly wires: it reads fields filled earlier, such as views, spots,
 * bots and spawners, so cameras, bots and screens must be built before it runs. Order inside it
 * matters too, since the later components take cc and NightFlow also takes gm. CheckScene reads cc
 * and the same arrays, so it has to come after Controller.
 */
using System.Numerics;
using NightShift.Platform;

namespace NightShift.Game;

// The night controller, the game manager and the scene's glue, wired to everything built before.
internal sealed partial class GameScene
{
    private void Controller()
    {
        var o = kit.Empty("ControlCam");
        var sound = o.AddComponent<AudioSource>(a =>
        {
            a.Volume = 0.7f;
            a.Loop = true;
        });
        _ = sound;
        // The same array, not a copy: the feeds in camera order, then the office view, then the
        // jumpscare view. The spots array runs parallel to it, so with ten security cameras index
        // 10 is the office in both.
        var audioViews = views;
        cc = o.AddComponent<ControlCam>(c =>
        {
            c.cam = audioViews;
            c.spot = spots;
            c.enemy = bots;
            c.botspawn = spawners;
            c.enemyPos = new Vector3[bots.Length];
            c.energy = energyFill;
            c.deltaEnergy = GameTuning.DeltaEnergy;
            c.time = clockText;
            c.batteryText = batteryText;
            c.energyText = energyText;
            c.SceneAnimator = officeAnimator;
            c.doorLeft = doorLeft;
            c.doorRight = doorRight;
            c.doorV = doorThird;
            c.CameraScreen = cameraScreen;
            c.GameScreen = gameScreen;
            c.CameraSetScreen = setScreen;
            c.passNightScreen = passScreen;
            c.Win = winScreen;
            c.Lose = loseScreen;
            c.nextBtn = nextButton;
            c.WhiteNoise = whiteNoise;
            c.rEnergy = batteryNotice;
            c.rewardText = rewardNotice;
            c.Obj = rewardTemplate;
            c.plan = map;
            c.PlanGameObject = map.SceneObject;
            // The spread builds a new collection, so a change to ControlCam's counts does not
            // reach the shared tables in GameTuning.
            c.CountActiveCam = [.. GameTuning.CountActiveCam];
            c.CountDisableCam = [.. roaming ? GameTuning.WarehouseDisableCam : GameTuning.CountDisableCam];
            c.CountFreeCam = 0;
            c.countlight = 0;
            c.cam_switch = art.Clip(SoundNames.CamSwitch);
            c.LookInCam = art.Clip(SoundNames.LookInCam);
            c.WhiteNoiseClip = art.Clip(SoundNames.WhiteNoise);
            c.Ambient = art.Clip(SoundNames.Ambient);
            c.ScaryBreathClip = art.Clip(SoundNames.ScaryBreath);
            c.NightStartClip = art.Clip(SoundNames.NightStart);
        });

        // Called once cc is set but before gm, flow and desk are assigned below, so it cannot
        // count on those.
        if (roaming) RoamingController();

        var manager = kit.Empty("GameManager");
        gm = manager.AddComponent<GameManager>(g =>
        {
            g.screenGame = gameScreen;
            g.screenPause = pauseScreen;
            g.screenWin = winScreen;
            g.screenLose = loseScreen;
            g.PauseButton = pauseButton;
            g.star = [S(ArtNames.Star0), S(ArtNames.Star1), S(ArtNames.Star2), S(ArtNames.Star3)];
            g.playerInfo = new GameManager.PlayerData { LevelCurrent = 1, LevelEnded = 0, LevelMax = ControlCam.LastNight };
        });
        flow = manager.AddComponent<NightFlow>(f =>
        {
            f.controlCam = cc;
            f.gameManager = gm;
            f.pauseScreen = pauseScreen;
            f.recordsLevels = !roaming;
            f.helpScreen = helpPanel;
            f.passedText = passedText;
            f.passedStars = passedStars;
            f.setupButtons = [.. setupChangers];
            f.stars = [S(ArtNames.Star0), S(ArtNames.Star1), S(ArtNames.Star2), S(ArtNames.Star3)];
        });
        // Covers the feeds only, giving for example "CAM 1  STAGE", or "CAM 1  OFFICE" when
        // roaming; the office and jumpscare views have indexes past the end of this array.
        var captions = new string[CameraCount];
        for (int i = 0; i < CameraCount; i++) captions[i] = $"CAM {i + 1}  {Spots[i].Caption}";
        desk = manager.AddComponent<OfficeDesk>(d =>
        {
            d.controlCam = cc;
            d.hud = hud;
            d.cameraCaption = camCaption;
            d.captions = captions;
            d.monitorScreen = crtScreen;
            d.nightLabel = nightText;
            d.lampImage = lampImage;
            d.lampOn = S(ArtNames.LightOn);
            d.lampOff = S(ArtNames.LightOff);
        });
        manager.AddComponent<NightHints>(h =>
        {
            h.controlCam = cc;
            h.panel = hintPanel;
            h.label = hintText;
            // Copied at this point, so the entries of viewParts have to be filled by now; a later
            // assignment would not reach NightHints. The same holds for the setup buttons and the
            // map door marks.
            h.views = [.. viewParts];
            h.map = map.SceneObject;
        });
        loseScreen.AddComponent<LoseReason>(l =>
        {
            l.controlCam = cc;
            l.label = loseText;
        });
        map.SceneObject.AddComponent<MapDoorMarks>(m =>
        {
            m.controlCam = cc;
            m.shut = [.. mapDoorShut];
            m.open = [.. mapDoorOpen];
        });

        var bannerObject = kit.Empty("night banner");
        var night = bannerObject.AddComponent<Night>(n =>
        {
            n.night = banners;
            n.controlCam = cc;
        });
        bannerObject.AddComponent<NightBanner>(b =>
        {
            b.night = night;
            b.controlCam = cc;
        });
    }

    // Scene content the components take on trust, checked as the scene comes up; each fault names the
    // component and the field that holds the broken content.
    private void CheckScene()
    {
        var c = cc!;
        for (int i = 0; i < views.Length; i++)
        {
            var body = views[i].Transform.Find("Camera");
            // A missing child makes the whole expression null, so it fails the check with a
            // message instead of throwing.
            SceneCheck.Require(c, body?.SceneObject.GetComponent<Collider>() is not null, nameof(ControlCam.cam),
                $"view '{views[i].Name}' at index {i} has no collider on a child named \"Camera\" for sight tests");
            // Only feeds need a CameraBehaviour: with ten cameras, indexes 0 to 9 are tested,
            // while 10 and 11, the office and the jumpscare, pass on the first condition.
            SceneCheck.Require(c, i >= CameraCount || viewParts[i] is not null, nameof(ControlCam.cam),
                $"view '{views[i].Name}' at index {i} has no CameraBehaviour");
        }
        // Goes one past the feeds to take in the office lamp; the jumpscare entry after it is a
        // bare inactive object with no trigger and would fail.
        for (int i = 0; i < CameraCount + 1; i++)
        {
            SceneCheck.Require(c, spots[i].Tag == "light" && spots[i].GetComponent<Collider>() is { IsTrigger: true }, nameof(ControlCam.spot),
                $"entry {i} ('{spots[i].Name}') is not a trigger volume tagged \"light\"");
        }
        foreach (var bot in bots)
        {
            var controller = bot.GetComponent<botcontroller>()!;
            for (int z = 0; z < controller.WPzone.Length; z++)
            {
                var zone = controller.WPzone[z];
                // The zone object counts as the first waypoint, so one child is enough to make
                // two.
                SceneCheck.Require(controller, zone.Transform.Children.Count >= 1, nameof(botcontroller.WPzone),
                    $"zone {z} ('{zone.Name}') needs at least two waypoints");
            }
            SceneCheck.Require(controller, bot.Tag == "bot" && bot.GetComponent<Collider>() is not null, "collider",
                "has no collider tagged \"bot\" on the bot's object");
            // These are the names BotLooks.Clips registers; a missing player counts as a missing
            // clip and is reported the same way.
            foreach (var clip in new[] { BotLooks.Walking, BotLooks.Running, BotLooks.RunsAndScream, BotLooks.StandBy })
                SceneCheck.Require(controller, controller.anim?.GetClip(clip) is not null, nameof(botcontroller.anim), $"has no clip \"{clip}\"");
        }
    }
}
