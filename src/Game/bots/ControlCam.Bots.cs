namespace NightShift.Game;

// The night controller's steps that act on the bots and on the jumpscare view.
public sealed partial class ControlCam
{
    partial void CheckBots()
    {
        for (int i = 0; i < enemy.Length; i++)
        {
            if (enemy[i]?.GetComponent<botcontroller>() is { } bot) bot.CheckScene();
            else SceneCheck.Fail(this, nameof(enemy), $"has no bot controller at index {i}");
        }
    }

    partial void PrepareBots()
    {
        foreach (var bot in enemy)
        {
            // The agent of a bot that has not been switched on yet is on its object all the same.
            var agent = bot.GetComponent<botcontroller>()?.agent ?? bot.GetComponent<Platform.NavigationAgent>();
            if (agent is not null) agent.Speed = gameMode;
        }
    }

    partial void ResetBots()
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

    partial void ChooseEnergyOutHead()
    {
        var scare = cam[JumpscareView].GetComponent<screamer>();
        if (scare is not null) scare.ActiveHead = scare.BearHead;
    }
}
