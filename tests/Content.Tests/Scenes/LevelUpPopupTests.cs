using StuntDrive.Content.Scenes;
using StuntDrive.Content.Scenes.Results;
using StuntDrive.Engine;
using StuntDrive.Engine.Hosting;
using StuntDrive.Engine.UI;
using StuntDrive.Testing;

namespace StuntDrive.Content.Tests.Scenes;

/// <summary>The level-up popup as the menu scene will place it: its numbers, its one button, played by the pointer.</summary>
public sealed class LevelUpPopupTests : GameStaticsTest
{
    private readonly HeadlessHost host = new(new RuntimeOptions { LogToConsole = false, LogToFile = false });

    protected override void DisposeTest() => host.Dispose();

    [Fact]
    public void It_shows_the_next_rank_and_the_reward_and_collect_pays_both_once_and_closes_it()
    {
        var controller = LevelPlay.CreateProgressController(host.Runtime);
        host.Frame();
        var record = controller.playerData!;
        record.Rank = 3;
        int gold = record.PlayerGold;
        var popup = LevelUpPopup.Build(Ui.Canvas("Menu"));
        UiText Label(string name) => popup.SceneObject.GetComponentsInChildren<UiText>().Single(t => t.SceneObject.Name == name);

        popup.SceneObject.SetActive(true);
        host.Frame();
        Assert.Equal(("4", "50"), (Label("Rank").Text, Label("Reward").Text));
        var collect = popup.SceneObject.GetComponentsInChildren<UiButton>().Single();
        Assert.Equal(LevelUpPopup.CollectButton, collect.SceneObject.Name);
        Assert.Same(collect, UiSystem.Of(host.Runtime).Focused);   // Enter or the gamepad's A collects at once

        host.Input.Click(collect.ScreenRect.Center);
        host.RunFrames(2);
        Assert.False(popup.SceneObject.ActiveSelf);
        Assert.Equal((4, gold + 50), (record.Rank, record.PlayerGold));

        popup.SceneObject.SetActive(true);                        // the next rank-up shows the rank after this one
        host.Frame();
        Assert.Equal("5", Label("Rank").Text);
    }
}
