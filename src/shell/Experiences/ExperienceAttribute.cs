namespace Kestrel.Shell.Experiences;

/// <summary>
/// Names the <see cref="IExperience"/> an assembly contributes (<c>[assembly: Experience(typeof(MyExperience))]</c>);
/// the type needs a public constructor without parameters.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = true)]
public sealed class ExperienceAttribute(Type experienceType) : Attribute
{
    public Type ExperienceType { get; } = experienceType;
}
