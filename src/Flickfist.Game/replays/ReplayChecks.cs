using Flickfist.Engine;
using Flickfist.Game;

namespace Flickfist.Replays;

/// <summary>
/// What a replay compares. Reading them must never change the game: no draws, no lookups that create.
/// </summary>
internal static class ReplayChecks
{
    /// <summary>
    /// One byte a frame: the generator's state, the game clock, the pointer and the spinning coin's place
    /// folded together. A run that drifts moves the coin or draws differently within a frame or two, and
    /// one byte misses a drift only one frame in 256, so the first frame whose byte differs is where it
    /// went apart.
    /// </summary>
    public static byte Frame()
    {
        var h = GameRandom.Fingerprint;
        // The scene's own reference: a plain read, where asking the match controller could create one.
        var coin = GameScene.Last.Coins.Spin;
        if (coin != null && !coin.IsDestroyed)
        {
            var c = coin.Transform.Position;
            h ^= ((ulong)(uint)BitConverter.SingleToInt32Bits(c.X) << 32 | (uint)BitConverter.SingleToInt32Bits(c.Z)) * 0x94D049BB133111EBul;
        }
        h ^= (ulong)BitConverter.DoubleToInt64Bits(Time.GameTime) * 0x9E3779B97F4A7C15ul;
        h ^= (ulong)BitConverter.SingleToInt32Bits(Time.TimeScale) << 17;
        var p = Input.MousePosition;
        h ^= ((ulong)(uint)BitConverter.SingleToInt32Bits(p.X) << 32 | (uint)BitConverter.SingleToInt32Bits(p.Y)) * 0xC2B2AE3D27D4EB4Ful;
        h ^= (ulong)MatchStats.Results << 40;
        h ^= h >> 33;
        h *= 0xFF51AFD7ED558CCDul;
        h ^= h >> 29;
        return (byte)(h ^ (h >> 8) ^ (h >> 16) ^ (h >> 24));
    }

    /// <summary>
    /// The state after a match: the saved account byte for byte, the generator and the frame count of
    /// the run (the clock's, which a file of one match starts from, not the file's own frame number).
    /// </summary>
    public static ulong Match()
    {
        var h = 0xcbf29ce484222325ul;
        void Mix(ulong v)
        {
            for (var i = 0; i < 8; i++)
            {
                h ^= (byte)(v >> (8 * i));
                h *= 0x100000001b3ul;
            }
        }
        // Whatever stands at the save's name now (a FIFO, a link to /dev/zero) is read only as a save is.
        if (FileRead.ReadAll(AccountMgr.FullPath, SaveFileReader.MaxFileBytes, out var save, out _) == ReadOutcome.Read)
            foreach (var b in save)
            {
                h ^= b;
                h *= 0x100000001b3ul;
            }
        // An unreadable save counts as none; the generator and the frame still tell runs apart.
        Mix(GameRandom.Fingerprint);
        Mix((ulong)Time.FrameCount);
        return h;
    }
}
