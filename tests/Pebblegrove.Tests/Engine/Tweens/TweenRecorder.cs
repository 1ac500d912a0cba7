namespace Pebblegrove.Tests.Engine.Tweens;

/// <summary>Records a float tween's updates and completions, with the frame each happened in.</summary>
internal sealed class TweenRecorder
{
    private readonly Func<int> _frame;

    public TweenRecorder(Func<int> frame) => _frame = frame;

    public List<float> Values { get; } = [];
    public int Completions { get; private set; }
    public int CompletedAtFrame { get; private set; } = -1;
    public float Last => Values[^1];

    public void Update(float v) => Values.Add(v);

    public void Complete()
    {
        Completions++;
        CompletedAtFrame = _frame();
    }
}
