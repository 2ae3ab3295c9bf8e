namespace NightShift.Game;

// The night controller's steps that act on the bots and on the jumpscare view.
public sealed partial class ControlCam
{
    // Every bot of 'enemy' checks its own scene limits too.
    private void CheckBots()
    {
        for (int i = 0; i < enemy.Length; i++)
        {
            if (enemy[i]?.GetComponent<botcontroller>() is { } bot) bot.CheckScene();
            else SceneCheck.Fail(this, nameof(enemy), $"has no bot controller at index {i}");
        }
    }

    // Bot set-up for a prepared night: speeds follow the night number.
    private void PrepareBots()
    {
        foreach (var bot in enemy)
        {
            // The agent of a bot that has not been switched on yet is on its object all the same.
            var agent = bot.GetComponent<botcontroller>()?.agent ?? bot.GetComponent<Platform.NavigationAgent>();
            if (agent is not null) agent.Speed = gameMode;
        }
    }

    // Bots back to their start and their spawners re-armed for the next night.
    private void ResetBots()
    {
        for (int i = 0; i < enemy.Length; i++)
        {
            var bot = enemy[i];
            var controller = bot.GetComponent<botcontroller>();
            controller?.replay();
            bot.Transform.Position = enemyPos[i];
            bot.GetComponent<Platform.NavigationAgent>()?.ResetPath();
            if (controller is not null) controller.botspeed = gameMode;
            bot.SetActive(false);
            botspawn[i].SetActive(true);
        }
    }

    // The energy-out jumpscare shows the bear's head.
    private void ChooseEnergyOutHead()
    {
        var scare = cam[JumpscareView].GetComponent<screamer>();
        if (scare is not null) scare.ActiveHead = scare.BearHead;
    }
}
