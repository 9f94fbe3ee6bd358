/*
 * Builds single touch records for gesture tests; the finger id defaults to 0, so a frame with two
 * fingers has to pass another id for the second.
 */
using System.Numerics;
using Fireworks.Engine.Input;

namespace Fireworks.Game.Tests.Gestures;

/// <summary>Touch records for the gesture tables.</summary>
public static class Fingers
{
    public static Touch Began(float x, float y, float dx = 0f, float dy = 0f, int finger = 0) => new(finger, new Vector2(x, y), new Vector2(dx, dy), TouchPhase.Began);
    /// <summary>
    /// The position is where the finger is after the move: 320 with a delta of 20 means it came
    /// from 300.
    /// </summary>
    public static Touch Moved(float x, float y, float dx, float dy, int finger = 0) => new(finger, new Vector2(x, y), new Vector2(dx, dy), TouchPhase.Moved);
    public static Touch Still(float x, float y, int finger = 0) => new(finger, new Vector2(x, y), Vector2.Zero, TouchPhase.Stationary);
    /// <summary>
    /// Carries no movement, so the last stretch of a drag needs its own Moved record before it.
    /// </summary>
    public static Touch Ended(float x, float y, int finger = 0) => new(finger, new Vector2(x, y), Vector2.Zero, TouchPhase.Ended);
    public static Touch Canceled(float x, float y, int finger = 0) => new(finger, new Vector2(x, y), Vector2.Zero, TouchPhase.Canceled);
}
