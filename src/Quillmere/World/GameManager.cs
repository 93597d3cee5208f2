namespace Quillmere.World;

// Placeholder with the operations other folders call; the world's engineer replaces it whole.
public sealed class GameManager : Component
{
    public static GameManager? Instance;
    public bool PlayEmo;

    public void ReplaceBg(int id) { }
    public void SetDog(int id) { }
    public Vector3 GetDogPos() => Vector3.Zero;
    public void ShowEmo() { }
    public void StopEmo() { }
    public float GetBgWidth() => 0;
}
