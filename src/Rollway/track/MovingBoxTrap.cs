/*
 * Start records the object's position and draws a random starting coordinate on the chosen axis;
 * Update then steps that coordinate each frame and flips move2A once a turning point is passed.
 * Both write the whole stored position back, so movement given to the object elsewhere is
 * overwritten.
 */
using System.Numerics;
using Rollway.Engine;

namespace Rollway;

/// <summary>Moves its object back and forth along one axis between two turning points.</summary>
public class MovingBoxTrap : Behaviour
{
    public enum AXIS { X = 0, Y = 1, Z = 2 }

    public float posPointA = 1;
    public float posPointB = 4;
    public float randomAxisMin;
    public float randomAxisMax;
    public bool move2A;
    public float movingSpeed = 3;
    public AXIS axis = AXIS.Z;
    /// <summary>1: the parent's frame; 0: the world.</summary>
    public int space = 1;
    internal Vector3 oriPos;

    protected override void Start()
    {
        if (posPointA > posPointB)
        {
            Log.Error($"MovingBoxTrap on {SceneObject.Name}: posPointA ({posPointA}) is above posPointB ({posPointB}); the trap stays still");
            // Disabling keeps Update from running, so the still unset oriPos is not written to the
            // object.
            Enabled = false;
            return;
        }
        oriPos = space == 1 ? Transform.LocalPosition : Transform.Position;
        SetCoordinate(Rand.Range(randomAxisMin, randomAxisMax));
        Write();
    }

    protected override void Update()
    {
        float c = Coordinate;
        float step = GameTime.DeltaTime * movingSpeed;
        if (move2A)
        {
            c -= step;
            // The turn comes after the point is passed, so the box overshoots a little: from 1.02
            // with a step of 0.05 it reaches 0.97, then heads back.
            if (c < posPointA) move2A = false;
        }
        else
        {
            c += step;
            if (c > posPointB) move2A = true;
        }
        SetCoordinate(c);
        Write();
    }

    internal float Coordinate => axis switch { AXIS.X => oriPos.X, AXIS.Y => oriPos.Y, _ => oriPos.Z };

    void SetCoordinate(float c)
    {
        if (axis == AXIS.X) oriPos.X = c;
        else if (axis == AXIS.Y) oriPos.Y = c;
        else oriPos.Z = c;
    }

    void Write()
    {
        if (space == 1) Transform.LocalPosition = oriPos;
        else Transform.Position = oriPos;
    }
}
