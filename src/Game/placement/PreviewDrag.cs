using Fireworks.Engine.Scene;

namespace Fireworks.Game.Placement;

/// <summary>
/// Lets the player place a copy of the selected firework by dragging: the preview that a press on
/// the layout control creates follows the pointer over the ground while the pointer is held, and
/// the release places it (green) or discards it where it would overlap another firework (red).
/// </summary>
public sealed class PreviewDrag : Behaviour
{
    protected override void OnFrame()
    {
        var spawner = PyroSpawner.Instance;
        if (spawner == null || spawner.LayoutActive == null) return;
        if (LiveWorld.Input.PrimaryHeld)
        {
            spawner.UpdateLayoutPosition();
            spawner.UpdateLayoutScreenZone();
        }
        else spawner.CancelMoving();
    }
}
