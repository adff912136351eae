namespace Orvik;

/// <summary>The environment a build is made for; it decides the logger's outputs and the development aids.</summary>
public enum EnvironmentType
{
    DEVELOPMENT = 1,
    TEST = 2,
    PRODUCTION = 3,
}
