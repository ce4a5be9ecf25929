namespace Valtorin;

/// <summary>
/// Which of the 23 swing frames shows at a rope angle (degrees about z, 0 ≤ z &lt; 360). Each band includes its
/// lower bound and excludes its upper one, but 346–360 includes 360. -1 means "no change".
/// </summary>
public static class SwingFrames
{
    public static int Forward(float z, out bool turnBackward)
    {
        turnBackward = false;
        if (z >= 310f && z < 319f) return 0;
        if (z >= 319f && z < 328f) return 1;
        if (z >= 328f && z < 337f) return 2;
        if (z >= 337f && z < 346f) return 3;
        if (z >= 346f && z <= 360f) return 4;
        if (z >= 0f && z < 5f) return 5;
        if (z >= 5f && z < 15f) return 6;
        if (z >= 15f && z < 25f) return 7;
        if (z >= 25f && z < 35f) return 8;
        if (z >= 35f && z < 42f) return 9;
        if (z >= 42f && z < 49.9f) return 10;
        if (z >= 49.9f && z < 50f)
        {
            turnBackward = true;
            return 10;
        }
        return -1;
    }

    public static int Backward(float z, out bool turnForward)
    {
        turnForward = false;
        if (z >= 310f && z < 319f)
        {
            turnForward = true;
            return 22;
        }
        if (z >= 319f && z < 328f) return 21;
        if (z >= 328f && z < 337f) return 20;
        if (z >= 337f && z < 346f) return 19;
        if (z >= 346f && z <= 360f) return 18;
        if (z >= 0f && z < 5f) return 17;
        if (z >= 5f && z < 15f) return 16;
        if (z >= 15f && z < 25f) return 15;
        if (z >= 25f && z < 35f) return 14;
        if (z >= 35f && z < 42f) return 12;
        if (z >= 42f && z < 50f) return 11;
        return -1;
    }
}
