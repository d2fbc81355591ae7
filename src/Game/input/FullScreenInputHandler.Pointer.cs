namespace Ortelo;

public sealed partial class FullScreenInputHandler
{
    /// <summary>What the game reads of a pointer; positions in pixels or normalised by the shorter screen side.</summary>
    public interface IPointer
    {
        Vector2 ScreenPosition { get; }

        Vector2 NormalizedScreenPosition { get; }

        Vector2 DownScreenPosition { get; }

        Vector2 DownNormalizedScreenPosition { get; }

        Vector2 DownScreenPositionDelta { get; }

        Vector2 DownNormalizedScreenPositionDelta { get; }

        bool Down { get; }

        int Id { get; }

        DateTime DownTime { get; }

        /// <summary>Makes the deltas start again from the current position.</summary>
        void ResetDownPointer();
    }

    /// <summary>One finger or the mouse; only the handler writes it.</summary>
    public sealed class Pointer : IPointer
    {
        public Pointer(int id) => Id = id;

        public Vector2 ScreenPosition { get; internal set; }

        public Vector2 DownScreenPosition { get; internal set; }

        public bool Down { get; internal set; }

        public DateTime DownTime { get; internal set; }

        public int Id { get; }

        /// <summary>Frame in which the pointer was last seen.</summary>
        public int UpdateFrame { get; internal set; }

        public Vector2 NormalizedScreenPosition => NormalizePointer(ScreenPosition);

        public Vector2 DownNormalizedScreenPosition => NormalizePointer(DownScreenPosition);

        public Vector2 DownScreenPositionDelta => ScreenPosition - DownScreenPosition;

        public Vector2 DownNormalizedScreenPositionDelta => NormalizePointer(ScreenPosition) - NormalizePointer(DownScreenPosition);

        public void ResetDownPointer() => DownScreenPosition = ScreenPosition;
    }
}
