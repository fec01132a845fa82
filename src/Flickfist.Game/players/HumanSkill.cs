namespace Flickfist.Game;

/// <summary>
/// A person's limits, as the human-like player plays with them. Times in seconds, distances in table
/// units. The three levels start from published measurements of people (docs/balance.md names them):
/// a beginner at the slow, wide end of each, an expert at the fast, narrow end and acting on what it
/// predicts rather than on what it last saw.
/// </summary>
public sealed record HumanSkill
{
    public string Name { get; init; } = "average";

    /// <summary>Mean time from seeing something new (a coin coming, the turn to flick) to acting on it.</summary>
    public float ReactionMean { get; init; } = 0.30f;

    /// <summary>Standard deviation of that time; the draw has a long right tail (ex-Gaussian).</summary>
    public float ReactionSpread { get; init; } = 0.06f;

    /// <summary>How late a moving thing is seen: a display frame and the game's input latency.</summary>
    public float PerceptionDelay { get; init; } = 0.083f;

    /// <summary>Standard deviation of where the fingertip ends up beside the coin, at no distance and no speed.</summary>
    public float AimError { get; init; } = 0.022f;

    /// <summary>More aim error for every unit the hand has to travel to the spot.</summary>
    public float AimErrorPerDistance { get; init; } = 0.05f;

    /// <summary>More aim error for every unit a second the coin moves.</summary>
    public float AimErrorPerSpeed { get; init; } = 0.012f;

    /// <summary>
    /// Standard deviation of each drag's pixels, as a share of the drag: the noise of a movement grows
    /// with the movement.
    /// </summary>
    public float MotorNoise { get; init; } = 0.25f;

    /// <summary>Standard deviation of a release around the moment chosen for it.</summary>
    public float ReleaseTimingError { get; init; } = 0.040f;

    /// <summary>
    /// How much of its own delay the player makes up for by acting on where the coin will be (0: on
    /// where it was seen, 1: fully), and how much of the coin's curve it reads into that.
    /// </summary>
    public float Anticipation { get; init; } = 0.75f;

    /// <summary>How long an opening flick is charged (the hold before the release), mean and spread.</summary>
    public float ChargeSeconds { get; init; } = 0.65f;

    public float ChargeSpread { get; init; } = 0.15f;

    /// <summary>How long a shot at the bot's fist is held.</summary>
    public float ShotHoldSeconds { get; init; } = 0.3f;

    /// <summary>Pointing on the screens (Fitts' law): MT = intercept + log2(D / W + 1) / throughput.</summary>
    public float PointingIntercept { get; init; } = 0.1f;

    /// <summary>Bits a second the pointer delivers.</summary>
    public float PointingThroughput { get; init; } = 4.3f;

    public static readonly HumanSkill Beginner = new()
    {
        Name = "beginner",
        // Simple reaction 231 ms, plus about one bit of choice (which way to go) at 150 ms a bit.
        ReactionMean = 0.38f,
        ReactionSpread = 0.08f,
        PerceptionDelay = 0.100f,
        // Aims at the whole zone that strikes (0.125 wide): effective width over 4.133.
        AimError = 0.030f,
        AimErrorPerDistance = 0.08f,
        AimErrorPerSpeed = 0.02f,
        MotorNoise = 0.35f,
        ReleaseTimingError = 0.060f,
        Anticipation = 0.5f,
        ChargeSeconds = 0.45f,
        ChargeSpread = 0.25f,
        ShotHoldSeconds = 0.25f,
        PointingThroughput = 3.7f,
    };

    public static readonly HumanSkill Average = new();

    public static readonly HumanSkill Expert = new()
    {
        Name = "expert",
        // Young adults' simple reaction; practice has taken the choice out of it.
        ReactionMean = 0.20f,
        ReactionSpread = 0.035f,
        PerceptionDelay = 0.067f,
        // Aims at the perfect window (0.05 wide).
        AimError = 0.012f,
        AimErrorPerDistance = 0.03f,
        AimErrorPerSpeed = 0.006f,
        MotorNoise = 0.15f,
        ReleaseTimingError = 0.012f,
        Anticipation = 1f,
        ChargeSeconds = 0.75f,
        ChargeSpread = 0.08f,
        ShotHoldSeconds = 0.3f,
        PointingThroughput = 4.9f,
    };

    /// <summary>The three levels by name, then "perfect" for the autoplayer (null here).</summary>
    public static HumanSkill? ByName(string name) => name switch
    {
        "beginner" => Beginner,
        "average" => Average,
        "expert" => Expert,
        _ => null,
    };
}
