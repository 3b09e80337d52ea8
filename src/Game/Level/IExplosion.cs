namespace StuntDrive.Game.Level;

/// <summary>A car's explosion (its explosion controller), set off by the finish-line guard on a wrong crossing.</summary>
public interface IExplosion
{
    void Explode();
}
