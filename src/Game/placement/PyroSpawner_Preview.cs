using System.Numerics;
using Fireworks.Engine.Physics;
using Fireworks.Engine.Rendering;

namespace Fireworks.Game.Placement;

// Moving, accepting and discarding the placement preview. Nothing in the game calls these yet;
// a drag of the preview would call UpdateLayoutPosition and UpdateLayoutScreenZone while the
// pointer is held and CancelMoving on release.
public sealed partial class PyroSpawner
{
    public const string GroundTag = "Polygon";

    /// <summary>Puts the preview where the pointer's ray from the main camera meets the ground (the last "Polygon" hit along the ray decides).</summary>
    public void UpdateLayoutPosition()
    {
        var camera = LiveWorld.MainCamera;
        if (LayoutActive == null || camera == null) return;
        var input = LiveWorld.Input;
        var ray = camera.ScreenPointToRay(input.PointerPosition, input.ScreenSize);
        foreach (var hit in PhysicsQueries.RaycastAll(LiveWorld, ray))
            if (hit.Collider.SceneObject.CompareTag(GroundTag)) LayoutActive.Transform.Position = hit.Point;
    }

    /// <summary>
    /// Classifies the pointer: in an edge band (with the direction of that edge, diagonal in a
    /// corner) or in the middle, on the screen as it is now. A band counts as a move zone only after
    /// the pointer was in the middle.
    /// </summary>
    public void UpdateLayoutScreenZone()
    {
        if (LayoutActive == null) return;
        var screen = LiveWorld.Input.ScreenSize;
        var pointer = LiveWorld.Input.PointerPosition;
        var direction = Vector2.Zero;
        bool inBand = false;

        if (pointer.X > screen.X / 2f)
        {
            if ((screen.X - pointer.X) / screen.X * 100f <= moveZonePercent_x) { direction.X += 1f; inBand = true; }
        }
        else if (pointer.X / screen.X * 100f <= moveZonePercent_x) { direction.X -= 1f; inBand = true; }

        if (pointer.Y > screen.Y / 2f)
        {
            if ((screen.Y - pointer.Y) / screen.Y * 100f <= moveZonePercent_y) { direction.Y += 1f; inBand = true; }
        }
        else if (pointer.Y / screen.Y * 100f <= moveZonePercent_y) { direction.Y -= 1f; inBand = true; }

        LayoutScreenZone zone;
        if (!inBand)
        {
            zone = LayoutScreenZone.SpawnZone;
            _alreadyWasInSpawnZone = true;
        }
        else zone = _alreadyWasInSpawnZone ? LayoutScreenZone.MoveZone : LayoutScreenZone.NoZone;

        MoveDirection = direction;
        layoutScreenZone = zone;
    }

    public void UpdateLayoutScreenZone(LayoutScreenZone zone) => layoutScreenZone = zone;

    /// <summary>Ends a drag of the preview: a red preview is discarded, a green one becomes a placed firework.</summary>
    public void CancelMoving()
    {
        _alreadyWasInSpawnZone = false;
        if (LayoutActive == null) return;
        switch (LayoutActive.InstallState)
        {
            case PyroInstallState.NotCanBeInstalled: RemoveLayout(); break;
            case PyroInstallState.CanBeInstalled: SpawnObject(); break;
        }
    }

    public void RemoveLayout()
    {
        if (LayoutActive != null) Destroy(LayoutActive.SceneObject);
        LayoutActive = null;
    }

    /// <summary>Accepts the preview where it stands: placed and white, without a spawn announcement.</summary>
    public void SpawnObject()
    {
        if (LayoutActive == null) return;
        LayoutActive.SetIsLayout(false);
        LayoutActive.UpdateInstallState(PyroInstallState.Installed);
        LayoutActive = null;
    }
}
