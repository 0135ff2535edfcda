using Vellmar.Structures;

namespace Vellmar;

/// <summary>Persistent host of routines that must outlive their caller's deactivation.</summary>
public sealed class RoutineRunner : DynamicSingleton<RoutineRunner>
{
    public override bool IsDontDestroyOnLoad => true;
}
