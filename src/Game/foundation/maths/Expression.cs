using System.Globalization;
using Formula = NCalc.Expression;

namespace Vellmar.Maths;

/// <summary>
/// A formula of one variable x, with fixed results for chosen whole x and replacement formulas from a start x on.
/// Formulas use the arithmetic syntax of NCalc (operators, Abs, Pow, Sqrt, Sin, Min, Max, if, ...); each distinct
/// text is parsed once.
/// </summary>
public sealed class Expression
{
    private readonly string _expression;
    private readonly Dictionary<int, double> _overrides = new();
    private readonly SortedDictionary<int, string> _overrideExpression = new();
    private Dictionary<string, Formula>? _tokens;

    public Expression(string expression)
    {
        _expression = expression ?? throw new ArgumentNullException(nameof(expression));
    }

    public Expression(ExpressionData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        _expression = data.Expression ?? throw new ArgumentException("The expression data has no formula.", nameof(data));
        foreach (var o in data.Overrides ?? []) _overrides[o.XValue] = o.YValue;
        foreach (var o in data.OverrideExpression ?? []) _overrideExpression[o.StartXValue] = o.OverrideExpression;
    }

    /// <summary>The fixed value of the whole part of x (toward zero), else the formula in force at that whole x.</summary>
    public double Evaluate(double x)
    {
        var k = (int)Math.Clamp(Math.Truncate(x), int.MinValue, int.MaxValue);
        if (_overrides.TryGetValue(k, out var fixedValue)) return fixedValue;
        _tokens ??= new Dictionary<string, Formula>(StringComparer.Ordinal);

        var text = _expression;
        foreach (var (start, formula) in _overrideExpression)
        {
            if (start > k) break;
            text = formula;
        }

        if (!_tokens.TryGetValue(text, out var parsed))
        {
            parsed = new Formula(text);
            _tokens[text] = parsed;
        }
        parsed.Parameters.Clear();
        parsed.Parameters["x"] = x;
        return Convert.ToDouble(parsed.Evaluate(), CultureInfo.InvariantCulture);
    }
}

public sealed class ExpressionData
{
    public string Expression { get; set; } = string.Empty;

    public List<ExpressionOverride> Overrides { get; set; } = new();

    public List<ExpressionOverrideExpression> OverrideExpression { get; set; } = new();
}

public sealed class ExpressionOverride
{
    public int XValue { get; set; }

    public double YValue { get; set; }
}

public sealed class ExpressionOverrideExpression
{
    public int StartXValue { get; set; }

    public string OverrideExpression { get; set; } = string.Empty;
}
