namespace Valtorin.SoundGen.Music;

/// <summary>
/// Reads the text grid the score is written in: one token per step, "-" holds the previous token
/// on, "." is a rest, "|" marks a bar for the reader and is skipped.
/// </summary>
public static class StepSequence
{
    public static List<SequenceStep> Parse(string text, int expectedSteps)
    {
        var steps = new List<SequenceStep>();
        int position = 0;
        foreach (string token in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|")
            {
                continue;
            }

            if (token == "-")
            {
                if (steps.Count > 0 && steps[^1].Start + steps[^1].Length == position)
                {
                    steps[^1] = steps[^1] with { Length = steps[^1].Length + 1 };
                }
            }
            else if (token != ".")
            {
                steps.Add(new SequenceStep(token, position, 1));
            }

            position++;
        }

        if (position != expectedSteps)
        {
            throw new FormatException($"expected {expectedSteps} steps, found {position}: {text}");
        }

        return steps;
    }
}
