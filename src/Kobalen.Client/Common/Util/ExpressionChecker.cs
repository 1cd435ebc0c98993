namespace Kobalen.Client.Common;

/// <summary>Tells whether a text holds only the characters of a simple arithmetic expression; evaluates nothing.</summary>
public static class ExpressionChecker
{
    /// <summary>True when every character is one of "+-*/%^", a digit, a lower-case letter or ".".</summary>
    public static bool IsExpression(string text)
    {
        foreach (var c in text)
        {
            if (!IsOperator(c) && c is not (>= '0' and <= '9') and not (>= 'a' and <= 'z') and not '.') return false;
        }
        return true;
    }

    private static bool IsOperator(char c) => c is '+' or '-' or '*' or '/' or '%' or '^';
}
