using StuntDrive.Engine;
using StuntDrive.Engine.Physics;

namespace StuntDrive.Game.Track;

/// <summary>A start-area object on a trigger volume: it goes away once the player's car drives through it.</summary>
public sealed class StartHider : Component
{
    public const string PlayerColliderTag = "PlayerCollider";

    protected override void OnTriggerEntered(Collider other)
    {
        if (other.CompareTag(PlayerColliderTag)) SceneObject.SetActive(false);
    }
}
