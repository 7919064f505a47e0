namespace Kelm.Battle;

/// <summary>A character's scratch memory, through which the steps of a skill pass values to each other.</summary>
public sealed class CharStorage : EntityComponent
{
    private readonly Dictionary<int, int> mStorageDic = new(4);
    private FPVector3 mPosition;
    private FPVector3 mToward;

    /// <summary>The size of the health change of the last hit that the character dealt or took.</summary>
    public int Damage { get; set; }

    public void Init() => Reset();

    public void SetValue(int key, int val) => mStorageDic[key] = val;

    public int GetValue(int key) => mStorageDic.GetValueOrDefault(key);

    public void SetPosition(FPVector3 position) => mPosition = position;

    public FPVector3 GetPosition() => mPosition;

    public void SetToward(FPVector3 toward) => mToward = toward;

    public FPVector3 GetToward() => mToward;

    public override void Reset()
    {
        mStorageDic.Clear();
        Damage = 0;
        mPosition = mToward = FPVector3.Zero;
    }
}
