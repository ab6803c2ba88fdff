namespace Twofold.Engine;

/// <summary>A system stepped once per fixed step, after every <c>FixedUpdate</c> of that step (the physics world).</summary>
public interface IFixedStepSystem
{
    /// <summary>Advances the system by one fixed step of <paramref name="deltaTime"/> game seconds.</summary>
    void FixedStep(float deltaTime);
}
