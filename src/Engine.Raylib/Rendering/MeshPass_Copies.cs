using System.Numerics;

namespace Fireworks.Engine.Raylib.Rendering;

internal sealed partial class MeshPass
{
    /// <summary>
    /// The places (raylib model matrices) of one draw's copies this frame, written over the last
    /// frame's, so that whether any moved is known as they are written, without a second list to compare.
    /// </summary>
    private sealed class Copies
    {
        private Matrix4x4[] _models = new Matrix4x4[4];
        private int _lastCount;

        public int Count { get; private set; }

        /// <summary>Whether the copies differ from the last frame's: moved, added or gone.</summary>
        public bool Moved { get; private set; }

        public ReadOnlySpan<Matrix4x4> Models => _models.AsSpan(0, Count);

        /// <summary>Set once no renderer used the draw for a frame and it was let go.</summary>
        public bool Dropped { get; set; }

        public void Begin()
        {
            _lastCount = Count;
            Count = 0;
            Moved = false;
        }

        public void Add(in Matrix4x4 model)
        {
            if (Count == _models.Length) Array.Resize(ref _models, Count * 2);
            if (Count >= _lastCount || _models[Count] != model)
            {
                _models[Count] = model;
                Moved = true;
            }
            Count++;
        }

        /// <summary>Ends the frame's copies: fewer than last frame is a change too.</summary>
        public void End() => Moved |= Count != _lastCount;
    }

    /// <summary>
    /// The draws one renderer went into last frame, by material slot, and the keys they were found by:
    /// while a slot reads as it did, its place goes straight into the same draw, without a lookup.
    /// </summary>
    private sealed class RendererDraws
    {
        public PartKey[] Keys = Array.Empty<PartKey>();
        public Copies?[] Draws = Array.Empty<Copies?>();
        public int Frame;

        public void Fit(int slots)
        {
            if (Keys.Length == slots) return;
            Keys = new PartKey[slots];
            Draws = new Copies?[slots];
        }
    }
}
