using System.Globalization;
using System.Numerics;
using StuntDrive.Content.Scenes;
using StuntDrive.Content.Scenes.Results;
using StuntDrive.Engine;
using StuntDrive.Engine.Input;
using StuntDrive.Engine.Rendering;
using StuntDrive.Engine.UI;
using StuntDrive.Game.Results;
using StuntDrive.Game.State;

namespace StuntDrive.Desktop.Scenes;

/// <summary>
/// "levelup-test": the level-up popup over an empty screen, on the progress record of the data folder, so it can
/// be looked at and played before the menu scene places it. It opens at the start and again with L; collecting
/// pays the gold and the rank into the record and prints a line.
/// </summary>
internal static class LevelUpTestScene
{
    public const string Name = "levelup-test";
    public const string CollectedPrefix = "levelup-test: collected";

    public static void Build(Scene scene)
    {
        new SceneObject("Camera").AddComponent<Camera>().BackgroundColor = new Color(30, 36, 52);
        var canvas = Ui.Canvas("Canvas");
        var status = Ui.Text(canvas, "Status", "", Ui.Bottom, new Vector2(0, -40), new Vector2(1000, 40), 24f);
        var popup = LevelUpPopup.Build(canvas);
        new SceneObject("Tester").AddComponent(new Tester { Popup = popup, Status = status });
    }

    private sealed class Tester : Component
    {
        public LevelUpMenuManager? Popup;
        public UiText? Status;
        private bool paid;

        protected override void OnCreated()
        {
            // The record of the data folder, as the menu scene will have it.
            if (PlayerDataController.Instance == null) LevelPlay.CreateProgressController(Runtime);
        }

        protected override void OnStarted() => Popup?.SceneObject.SetActive(true);

        protected override void OnFrame()
        {
            if (Popup == null || Status == null) return;
            var record = PlayerDataController.Instance?.playerData;
            Status.Text = record == null ? "No progress record." : string.Create(CultureInfo.InvariantCulture,
                $"Rank {record.Rank}   Gold {record.PlayerGold}   (L: level up again, Escape: quit)");
            if (Popup.Rewarded && !paid && record != null)
            {
                Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{CollectedPrefix}: rank {record.Rank}, gold {record.PlayerGold}"));
                Console.Out.Flush();
            }
            paid = Popup.Rewarded;
            if (Runtime.Input.GetKeyPressed(Key.L) && !Popup.SceneObject.ActiveSelf) Popup.SceneObject.SetActive(true);
            if (Runtime.Input.BackPressed) Runtime.Services.Quit();
        }
    }
}
