namespace Rollway;

/// <summary>
/// How a person steers: they see the obstacles drawn within their look-ahead, act on one only a reaction time after
/// it came into view (and on a trap's change only a reaction time after it began), aim with an error that wanders,
/// and answer with the left and right keys, letting go when the ball will coast to their aim.
/// </summary>
public sealed class PersonSteering : IHazardSight
{
    /// <summary>How long the aim error remembers itself, in seconds: it wanders, it does not jitter.</summary>
    const float ErrorMemory = 1f;

    /// <summary>Closer than this to their aim, a person leaves the keys alone.</summary>
    const float DeadBand = 0.05f;

    /// <summary>The shortest stretch a person plans over, in units.</summary>
    const float ShortestLook = 2f;

    readonly LanePlanner planner = new();
    readonly Engine.RandomStream random;
    double now, last = double.NaN;
    float error, intent = float.NaN;

    /// <summary>Farther than this from where they meant to be, a person plans afresh from where the ball is.</summary>
    const float Lost = 1f;

    public PersonSteering(Persona persona, int seed)
    {
        Persona = persona ?? throw new ArgumentNullException(nameof(persona));
        random = new Engine.RandomStream(unchecked((ulong)seed), RandomStreams.Aim);
        planner.Sight = this;
        planner.Caution = persona.AimError;
        error = Gaussian() * persona.AimError;
    }

    public Persona Persona { get; }

    /// <summary>Where the person means to be, and where they aim with their error, in world x (after the last look).</summary>
    public float PlannedX { get; private set; }
    public float TargetX { get; private set; }

    /// <summary>
    /// Looks at the track and decides the keys: -1 left, 0 neither, +1 right. The ball is at (u, s), rolls down the
    /// slope at <paramref name="speed"/> and sideways at <paramref name="sideSpeed"/> (units a second); the keys move
    /// it <paramref name="fullSpeed"/> a second at most, and the axis they drive moves <paramref name="axisRate"/> a
    /// second; <paramref name="time"/> is the game time.
    /// </summary>
    public int Steer(TrackSense sense, float u, float s, float speed, float sideSpeed, float fullSpeed, float axisRate, double time)
    {
        float dt = double.IsNaN(last) ? 0f : (float)Math.Max(0, time - last);
        last = now = time;
        Wander(dt);
        Look(sense, s, speed);
        // What was seen a reaction time ago is what the person can act on: the stretch that lay within sight then.
        float look = MathF.Max(speed * (Persona.LookSeconds - Persona.ReactionSeconds), ShortestLook);
        // A person keeps to the line they chose, not to where their wobble took the ball: the plan goes on from
        // the place they meant to be, so that the error does not add up.
        if (float.IsNaN(intent) || MathF.Abs(intent - u) > Lost) intent = u;
        planner.Plan(sense, intent, s, speed, look);
        // The place planned for the row just ahead: aiming further on would cut the corner round an obstacle.
        PlannedX = intent = planner.PathAt(planner.NextRow(s));
        TargetX = PlannedX + error;
        // Where the ball would come to rest if the keys were let go now (a frame later, as a hand is).
        float coast = sideSpeed * MathF.Abs(sideSpeed) / (2f * fullSpeed * axisRate) + sideSpeed / 60f;
        float miss = TargetX - (u + coast);
        return miss > DeadBand ? 1 : miss < -DeadBand ? -1 : 0;
    }

    /// <summary>Notes the obstacles that have come into view, and the traps seen setting off.</summary>
    void Look(TrackSense sense, float s, float speed)
    {
        float sees = speed * Persona.LookSeconds;
        var pieces = sense.Pieces;
        for (int p = 0; p < pieces.Count; p++)
        {
            var hazards = pieces[p].Hazards;
            for (int i = 0; i < hazards.Count; i++)
            {
                var h = hazards[i];
                if (double.IsNaN(h.SeenAt))
                {
                    if (!h.Live || NearEdge(h) - s > sees) continue;
                    h.SeenAt = now;
                    h.SeenFootprint = h.FootprintNow();
                }
                if (double.IsNaN(h.MotionSeenAt) && h.SetOff) h.MotionSeenAt = now;
            }
        }
    }

    static float NearEdge(Hazard h)
    {
        if (h.Moving) return TrackSense.Flatten(h.Mover.Position).Y - h.Reach;
        var f = h.FootprintNow();
        return f.C.Y - f.Radius;
    }

    public bool Knows(Hazard h) => !double.IsNaN(h.SeenAt) && now - h.SeenAt >= Persona.ReactionSeconds - 1e-6;

    public bool KnowsMotion(Hazard h) =>
        h.Motion != HazardMotion.Parting || (!double.IsNaN(h.MotionSeenAt) && now - h.MotionSeenAt >= Persona.ReactionSeconds - 1e-6);

    /// <summary>The aim error's wander over <paramref name="dt"/>: it drifts back towards 0 and is pushed about at random, keeping its spread.</summary>
    void Wander(float dt)
    {
        if (dt <= 0f) return;
        float keep = MathF.Exp(-dt / ErrorMemory);
        error = error * keep + Persona.AimError * MathF.Sqrt(1f - keep * keep) * Gaussian();
    }

    float Gaussian()
    {
        double u1 = 1.0 - random.NextDouble(), u2 = random.NextDouble();
        return (float)(Math.Sqrt(-2.0 * Math.Log(u1)) * Math.Cos(2.0 * Math.PI * u2));
    }
}
