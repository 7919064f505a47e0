namespace Kelm.Game;

/// <summary>A mark on the ground that shows where an enemy's skill will land.</summary>
public interface ISkillWarningEffect
{
    void SetActive(bool active);

    void SetPosition(Vector3 position);

    void SetRotation(Quaternion rotation);

    void SetParent(Transform? parent);

    /// <summary>Fills the mark over the time left until the blow.</summary>
    void PlayAnimation(float seconds);

    SceneObject GetSceneObject();
}
