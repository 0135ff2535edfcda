using System.Numerics;
using Vellmar.Maths;
using Zephrane.Engine;
using Expression = Vellmar.Maths.Expression;

namespace Zephrane.Game.Tests.Foundation;

public class ExpressionTests
{
    private static Expression WithOverrides() => new(new ExpressionData
    {
        Expression = "x * 100",
        Overrides =
        {
            new ExpressionOverride { XValue = 2, YValue = 7.5 },
            new ExpressionOverride { XValue = 0, YValue = -1 },
            new ExpressionOverride { XValue = 2, YValue = 8.5 }, // a later entry replaces an earlier one
        },
        OverrideExpression =
        {
            new ExpressionOverrideExpression { StartXValue = 10, OverrideExpression = "x + 1000" },
            new ExpressionOverrideExpression { StartXValue = 3, OverrideExpression = "x * 2" },
        },
    });

    [Theory]
    [InlineData(2.9, 8.5)]
    [InlineData(2.0, 8.5)]
    [InlineData(-0.5, -1)] // truncated toward zero: key 0
    [InlineData(0.99, -1)]
    [InlineData(3.5, 7)] // from 3 on: x * 2
    [InlineData(9.99, 19.98)]
    [InlineData(10, 1010)] // from 10 on: x + 1000
    [InlineData(-1, -100)] // before every start: the base formula
    [InlineData(1.5, 150)]
    public void FixedValuesAndReplacementFormulasFollowTheWholePartOfX(double x, double expected)
    {
        Assert.Equal(expected, WithOverrides().Evaluate(x), 9);
    }

    [Fact]
    public void FormulasUseOperatorsAndFunctionsAndParseOnce()
    {
        var e = new Expression("Pow(x, 2) + Sqrt(16) + Abs(-3) + 3 / 2 + Max(1, 2)");
        Assert.Equal(4 + 4 + 3 + 1.5 + 2, e.Evaluate(2), 9);
        Assert.Equal(9 + 4 + 3 + 1.5 + 2, e.Evaluate(3), 9); // the cached tokens see the new x
    }

    [Fact]
    public void UnknownVariablesAndBadFormulasFail()
    {
        Assert.ThrowsAny<Exception>(() => new Expression("y + 1").Evaluate(1));
        Assert.ThrowsAny<Exception>(() => new Expression("(3 + ").Evaluate(1));
        Assert.Throws<ArgumentNullException>(() => new Expression((string)null!));
    }

    [Fact]
    public void RotatePointAroundPivot()
    {
        var rotated = MathFunctions.RotatePointAroundPivot(new Vector3(2, 1, 0), new Vector3(1, 1, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2));
        Assert.Equal(1f, rotated.X, 5);
        Assert.Equal(2f, rotated.Y, 5);

        var euler = MathFunctions.RotatePointAroundPivot(new Vector3(2, 1, 0), new Vector3(1, 1, 0), new Vector3(0, 0, 90));
        var expected = MathFunctions.RotatePointAroundPivot(new Vector3(2, 1, 0), new Vector3(1, 1, 0), Transform.EulerToQuaternion(new Vector3(0, 0, 90)));
        Assert.Equal(expected, euler);
    }
}
