namespace Common.Singleton
{
    /// <summary>A plain object with exactly one instance per type, made when the type is first used.</summary>
    public abstract class Singleton<T> where T : class, new()
    {
        public static readonly T Instance = new T();

        protected Singleton() { }
    }
}
