namespace StuntDrive.Game.Level;

/// <summary>The race's opponent creator as the countdown needs it: it registers itself as the level manager's
/// <see cref="LevelsManager.enemyCreator"/>, and <see cref="StartAi"/> releases the opponents.</summary>
public interface IEnemyCreator
{
    void StartAi();
}
