using System.Globalization;
using System.Numerics;
using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Rendering;
using Raylib_cs;

namespace Flickfist.Replays;

/// <summary>
/// The corner of a replay in the window: "REPLAY", which match and how far into it, and what the viewer
/// is doing (8×, paused, on the way to a match). Its texts are made once each and kept, so a steady
/// frame makes none.
/// </summary>
internal sealed class ReplayMark(ReplayViewer viewer, ReplayPlayer player)
{
    private readonly ReplayViewer _viewer = viewer;
    private readonly ReplayPlayer _player = player;
    private readonly Dictionary<int, string> _matches = new();
    private readonly Dictionary<int, string> _times = new();
    private readonly Dictionary<int, string> _seeks = new();
    private static readonly string Fast = string.Create(CultureInfo.InvariantCulture, $"{ReplayViewer.FastFrames}×");

    public void Draw(FontSet fonts)
    {
        var frame = _player.Frame;
        var match = _viewer.MatchAt(frame);
        var last = _viewer.LastMatch;
        if (!_matches.TryGetValue(match, out var matchText))
            _matches[match] = matchText = _viewer.RunMatch > 0
                // One match kept from a longer run: "1 of 1" would hide which of the run's it was.
                ? string.Create(CultureInfo.InvariantCulture, $"match {_viewer.RunMatch} of its run")
                : string.Create(CultureInfo.InvariantCulture, $"match {match} of {last}");
        var seconds = (int)_viewer.MatchSeconds(frame);
        if (!_times.TryGetValue(seconds, out var time))
            _times[seconds] = time = string.Create(CultureInfo.InvariantCulture, $"{seconds / 60}:{seconds % 60:00}");
        string? doing = null;
        if (_viewer.SeekTo > frame)
        {
            var to = _viewer.MatchAt(_viewer.SeekTo);
            if (!_seeks.TryGetValue(to, out doing)) _seeks[to] = doing = string.Create(CultureInfo.InvariantCulture, $"to match {to}…");
        }
        else if (_viewer.Paused)
        {
            doing = "PAUSED";
        }
        else if (_viewer.FastHeld)
        {
            doing = Fast;
        }

        var (size, small, pad) = Sizes();
        var w = MathF.Max(fonts.Measure("REPLAY", size, true), fonts.Measure(matchText, small, false) + fonts.Measure(" ", small, false) + fonts.Measure(time, small, true));
        if (doing != null) w = MathF.Max(w, fonts.Measure(doing, small, true));
        var lines = doing != null ? 3 : 2;
        var h = size + (lines - 1) * small * 1.2f;
        var x = pad;
        var y = Top(h, GameMgr.Instance?.Duel != null);
        Raylib.DrawRectangleRounded(new Rectangle(x - pad * 0.6f, y - pad * 0.5f, w + pad * 1.2f, h + pad), 0.25f, 6, new RlColor(0, 0, 0, 150));
        fonts.Draw("REPLAY", new Vector2(x, y), size, true, new RlColor(255, 80, 70, 255));
        y += size * 1.05f;
        fonts.Draw(matchText, new Vector2(x, y), small, false, new RlColor(235, 235, 235, 255));
        fonts.Draw(time, new Vector2(x + fonts.Measure(matchText, small, false) + fonts.Measure(" ", small, false), y), small, true, new RlColor(255, 255, 255, 255));
        if (doing == null) return;
        y += small * 1.2f;
        fonts.Draw(doing, new Vector2(x, y), small, true, new RlColor(255, 210, 90, 255));
    }

    /// <summary>The title's size, the lines' size and the box's margin, all from the window's height.</summary>
    internal static (float Size, float Small, float Pad) Sizes()
    {
        var size = MathF.Max(14f, Screen.Height * 0.024f);
        return (size, size * 0.75f, size * 0.4f);
    }

    /// <summary>
    /// The first line's top, from the window's top, for a mark <paramref name="height"/> tall: below the
    /// HUD's cards at the left, so the match's own clock, names and hits stay readable; in a duel that is
    /// where player 2's own prompt stands, so the mark sits at the left just above the net instead.
    /// </summary>
    internal static float Top(float height, bool duel) =>
        duel ? Screen.Height * 0.5f - height - Sizes().Pad * 2f : Screen.Height * 0.17f;
}
