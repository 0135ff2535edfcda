namespace Drom.Util;

/// <summary>A seedable random source; the value ranges and the mission generator draw from it.</summary>
public interface IRandom
{
    int Next();

    int Next(int maxValue);

    int Next(int minValue, int maxValue);

    double NextDouble();

    float NextFloat();

    void NextBytes(byte[] buffer);
}
