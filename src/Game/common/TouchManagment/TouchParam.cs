using System.Numerics;

namespace Common.TouchManagment
{
    /// <summary>The thresholds that tell a tap from a flick and a swipe; screen distances in pixels.</summary>
    public sealed class TouchParam
    {
        internal float m_FlickMaxTime = 0.3f;
        internal Vector2 m_FlickMinRange = new(30f, 30f);
        internal Vector2 m_SwipeMinRange = new(50f, 50f);

        /// <summary>Longest hold, in seconds, that can still make a flick.</summary>
        public float FlickMaxTime => m_FlickMaxTime;

        /// <summary>Per-axis distances a flick must reach on at least one axis.</summary>
        public Vector2 FlickMinRange => m_FlickMinRange;

        /// <summary>Per-axis distances a swipe must reach on at least one axis.</summary>
        public Vector2 SwipeMinRange => m_SwipeMinRange;
    }
}
