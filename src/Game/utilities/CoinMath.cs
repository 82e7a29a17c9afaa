/// <summary>Coin arithmetic that stops at the limits of a 32-bit balance instead of wrapping round.</summary>
public static class CoinMath
{
    public static int Add(int balance, int amount)
    {
        long sum = (long)balance + amount;
        if (sum > int.MaxValue) return int.MaxValue;
        if (sum < int.MinValue) return int.MinValue;
        return (int)sum;
    }
}
