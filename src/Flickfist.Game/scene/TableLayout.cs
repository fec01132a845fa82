using System.Numerics;

namespace Flickfist.Game;

/// <summary>
/// Where the match's things stand when nothing has moved them: the coin's riding height and its starting
/// points, the hands' roots and thumbs, the camera rig. World metres, y up; the human plays from the -z
/// end of the table towards +z, the bot from the far end. The scene builder puts things here, and the
/// match code puts them back.
/// </summary>
public static class TableLayout
{
    /// <summary>
    /// Height of a coin's centre while it lies or slides on the table, held there by a frozen y: half a
    /// coin above <see cref="GameScene.TableTop"/> (0.377 + 0.005, which is 0.382 in single precision too).
    /// </summary>
    public const float CoinRideY = GameScene.TableTop + GameScene.CoinThickness * 0.5f;

    /// <summary>The spinning coin at the start of a round the human opens, a hand's breadth before the fingertip.</summary>
    public static readonly Vector3 PlayerCoinStart = new(0, CoinRideY, -0.85f);

    /// <summary>The spinning coin at the start of a round the bot opens, on its half of the table.</summary>
    public static readonly Vector3 EnemyCoinStart = new(0, CoinRideY, -0.3f);

    /// <summary>
    /// Halfway between the two serving points: a duel's far hand stands where the near hand would stand
    /// turned half round about the line across the table here, so each player serves and meets the coin
    /// from the same place on their own half.
    /// </summary>
    public const float EndsMeetZ = -0.575f;

    /// <summary>Where the tutorial serves from: the middle of the bot's half, with no bot there.</summary>
    public static readonly Vector3 TutorialServeStart = new(0, CoinRideY, 0f);

    // ----- the hands: their roots in the world, their thumbs in each root's own frame (the bot's root is turned 180° about y) -----

    /// <summary>The human's root before the first round and at the start of every round the human opens.</summary>
    public static readonly Vector3 PlayerRootStart = new(-0.18f, 0f, 0.114f);

    /// <summary>The bot's root at the start, and where it comes back to for an attack round.</summary>
    public static readonly Vector3 EnemyRootStart = new(0.3f, -0.13f, -1.35f);

    /// <summary>The human's thumb handle at rest, and after each shot.</summary>
    public static readonly Vector3 PlayerThumbRest = new(0.0626f, 0.3823f, -1.09f);

    /// <summary>The bot's thumb handle at rest, and after each shot.</summary>
    public static readonly Vector3 EnemyThumbRest = new(0.2543f, 0.5331f, -1.2502f);

    /// <summary>A duel's far hand at the start and when it opens a round: the near hand's start turned about <see cref="EndsMeetZ"/>.</summary>
    public static readonly Vector3 FarRootStart = FarOf(PlayerRootStart);

    /// <summary>A duel's near hand shooting: its thumb, and so the shot, on the table's middle line.</summary>
    public static readonly Vector3 DuelShooterRoot = new(-PlayerThumbRest.X, 0f, 0.065f);

    /// <summary>A duel's near hand with its fist down: the fist's face on the middle line, where the shot comes.</summary>
    public static readonly Vector3 DuelDefenderRoot = new(0.02f, 0f, 0.065f);

    /// <summary>A near-end place as it stands for the far end: turned half round about x = 0, z = <see cref="EndsMeetZ"/>.</summary>
    public static Vector3 FarOf(Vector3 near) => new(-near.X, near.Y, 2f * EndsMeetZ - near.Z);

    // ----- the camera -----

    /// <summary>The camera rig's place for the whole match, bar a deciding shot it follows down the table.</summary>
    public static readonly Vector3 CameraRigRest = new(0, 1.7f, -1.37f);

    /// <summary>The rig's pitch at rest, degrees about x: looking down the table from behind the human's hand.</summary>
    public static readonly Vector3 CameraRigRestAngles = new(55, 0, 0);
}
