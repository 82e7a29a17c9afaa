public partial class CharacterGenerator
{
    /// <summary>One lane (a board column): player units by row, enemies and boxes in placement order.</summary>
    public class LaneData
    {
        private readonly Character?[] m_PlayerCharaList = new Character?[3];
        private readonly List<Character> m_EnemyCharaList = new();
        private readonly List<PresentBox> m_PresentBoxList = new();

        public Character?[] PlayerCharaList => m_PlayerCharaList;
        public List<Character> EnemyCharaList => m_EnemyCharaList;
        public List<PresentBox> PresentBoxList => m_PresentBoxList;
    }
}
