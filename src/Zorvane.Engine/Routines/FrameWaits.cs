namespace Zorvane.Engine;

/// <summary>
/// Frame awaits for async code on the main loop: <c>await world.NextFrame()</c>, <c>await world.Delay(0.5f)</c>.
/// The awaiting code resumes in the main-thread phase of a later frame, never inside the call.
/// </summary>
public static class FrameWaits
{
    private static readonly object s_waitersKey = new();

    extension(World world)
    {
        /// <summary>Resumes the awaiting code in the main-thread phase of the next frame.</summary>
        public FrameAwaitable NextFrame() => new(world.Waiters, 1, 0f, bySeconds: false, unscaled: false);

        /// <summary>Resumes the awaiting code in the main-thread phase of the first frame at least
        /// <paramref name="seconds"/> of scaled time later (unscaled with <paramref name="unscaled"/>); never in the same frame.</summary>
        public FrameAwaitable Delay(float seconds, bool unscaled = false) => new(world.Waiters, 0, seconds, bySeconds: true, unscaled);

        private FrameWaiters Waiters
        {
            get
            {
                if (world.Locals.TryGetValue(s_waitersKey, out object? v) && v is FrameWaiters w) return w;
                var made = new FrameWaiters(world);
                world.Locals[s_waitersKey] = made;
                return made;
            }
        }
    }
}
