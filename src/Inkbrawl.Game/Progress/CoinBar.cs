using System.Collections;
using System.Globalization;
using Inkbrawl.Game.Ui;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Progress;

/// <summary>The coin counter: counts smoothly towards the new balance whenever coins change.</summary>
public class CoinBar : Behaviour
{
    public Text? numberText;
    public int targetNumber;

    Routine? countRoutine;
    GameDataManager? subscribedTo;

    protected override void Awake() => TrySetUp();

    // The data manager may be created after the counter; the counter then sets itself up once it exists.
    protected override void Update()
    {
        if (subscribedTo is null) TrySetUp();
    }

    void TrySetUp()
    {
        var data = GameDataManager.instance;
        if (data is null) return;
        subscribedTo = data;
        data.onCoinChange += OnCoinChange;
        SetNumber(data.coin);
        targetNumber = data.coin;
    }

    protected override void OnDestroy()
    {
        if (subscribedTo is not null) subscribedTo.onCoinChange -= OnCoinChange;
        subscribedTo = null;
    }

    public void OnCoinChange(int number)
    {
        if (!gameObject.activeInHierarchy)
        {
            SetNumber(number);
            targetNumber = number;
            return;
        }
        // A rising balance chimes once per change.
        if (number > targetNumber)
        {
            var audio = AudioManager.instance;
            if (audio != null) audio.PlaySound(SoundType.Coin);
        }
        targetNumber = number;
        if (countRoutine is null || !countRoutine.IsRunning) countRoutine = StartCoroutine(Count());
    }

    IEnumerator Count()
    {
        int current = ReadNumber();
        while (current != targetNumber)
        {
            current = NextCount(current, targetNumber);
            SetNumber(current);
            yield return null;
        }
        countRoutine = null;
    }

    /// <summary>One step of the count: a tenth of the way, rounded up, and straight to the target within 9.</summary>
    public static int NextCount(int current, int target)
    {
        long difference = (long)target - current;
        // Ceiling of a tenth, in whole numbers so no step is lost to rounding.
        long step = difference >= 0 ? (difference + 9) / 10 : -((-difference) / 10);
        long next = current + step;
        if (Math.Abs(next - target) <= 9) next = target;
        return (int)next;
    }

    int ReadNumber() =>
        numberText is not null && int.TryParse(numberText.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    void SetNumber(int value)
    {
        if (numberText is not null) numberText.text = value.ToString(CultureInfo.InvariantCulture);
    }
}
