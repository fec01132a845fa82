using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// Keeps the sound in step with the match: the account's Sound switch, the tunes (the menu's, full, on the
/// menu; the match's own, softer, under a match), the coin's whirr following its spin, the clock's last
/// five seconds, and the thumb's charge ending when it stops growing. It only reads the game.
/// </summary>
public class SoundDriver : Behaviour
{
    private const float MenuMusicVolume = 0.55f;
    private const float MatchMusicVolume = 0.4f;

    private VoiceHandle _whirr = VoiceHandle.None;
    private int _lastWholeSecond = int.MaxValue;

    // The button hook is a cached delegate: a lambda made per scene load would allocate per click path.
    private static readonly Action<Button> ButtonClicked = _ => GameAudio.Button();

    protected override void Awake()
    {
        GameSounds.EnsureStarted();
        // Each scene load is a fresh match: no charge or count-up carried over from the last one.
        GameAudio.Reset();
        Button.Clicked = ButtonClicked;
        Follow();
    }

    // The account's switch and this machine's volumes, read each frame so nothing that changes them can leave the sound behind.
    private static void Follow()
    {
        Audio.Enabled = AccountMgr.AccountData.Sound;
        var prefs = UserSettings.Current;
        Audio.MasterVolume = prefs.MasterVolume;
        Audio.EffectsVolume = prefs.EffectsVolume;
        Audio.MusicVolume = prefs.MusicVolume;
    }

    public override void Update()
    {
        Follow();
        var gm = GameMgr.Instance;
        if (gm == null) return;
        var state = gm.CurrentStage;

        // The tune fades in at start; going into a match (or back) it fades out over about a second and
        // the other tune fades in.
        var onMenu = state == States.Menu;
        var tune = Audio.Find(onMenu ? GameSounds.MenuTune : GameSounds.MatchTune);
        var playing = Audio.Music;
        var changing = playing != null && !ReferenceEquals(playing, tune);
        var target = changing ? 0f : onMenu ? MenuMusicVolume : MatchMusicVolume;
        var step = Time.UnscaledDeltaTime * 0.5f;
        var level = Math.Clamp(target, Audio.MusicLevel - step, Audio.MusicLevel + step);
        if (changing && level <= 0f) Audio.StopMusic();
        else if (changing) Audio.PlayMusic(playing!, level);
        else if (tune != null) Audio.PlayMusic(tune, level);

        if (GamePause.IsPaused)
        {
            // A frozen match is quiet: no coin turning, no thumb straining under the pause menu.
            Audio.Stop(_whirr);
            _whirr = VoiceHandle.None;
            GameAudio.StopCharge();
            return;
        }
        UpdateWhirr(gm, state);
        UpdateCountdown(gm, state);
    }

    private void UpdateWhirr(GameMgr gm, States state)
    {
        var coin = gm.SpinCoin;
        var travelling = gm.CoinMoving && !coin.Crashed && coin.GameObject.ActiveInHierarchy &&
                         (state == States.PlayerFlick || state == States.EnemyFlick);
        if (!travelling)
        {
            Audio.Stop(_whirr);
            _whirr = VoiceHandle.None;
            return;
        }
        var spin = MathF.Abs(coin.Rb.AngularVelocity.Y);
        var speed = coin.Rb.Velocity.Length();
        // A faster spin whirrs higher; the whirr fades as the coin slows and stops.
        var pitch = Math.Clamp(0.45f + spin / 60f, 0.4f, 2.2f);
        var volume = Math.Clamp(speed / 2.5f, 0f, 1f) * Math.Clamp(spin / 30f, 0.3f, 1f) * 0.8f;
        var pan = GameAudio.Pan(coin.Transform.Position);
        if (Audio.IsPlaying(_whirr))
        {
            Audio.Set(_whirr, volume, pitch, pan);
            return;
        }
        var clip = Audio.Find(GameSounds.Whirr);
        if (clip != null) _whirr = Audio.PlayLoop(clip, volume, pitch, pan);
    }

    private void UpdateCountdown(GameMgr gm, States state)
    {
        var running = gm.CoinMoving && (state == States.PlayerFlick || state == States.EnemyFlick) && !TutorialMgr.ActivateTutorial;
        if (!running) return;
        var whole = (int)MathF.Ceiling(gm.GameTime);
        if (whole < _lastWholeSecond && whole is >= 1 and <= 5) GameAudio.ClockTick(whole);
        _lastWholeSecond = whole;
    }

    public override void LateUpdate()
    {
        if (GamePause.IsPaused) GameAudio.StopCharge();
        else GameAudio.EndFrameCharge();
    }

    protected override void OnDestroy()
    {
        Audio.Stop(_whirr);
        GameAudio.EndFrameCharge();
    }
}
