/// <summary>The player's progress, as written to the save file; fields in file order.</summary>
public sealed class SaveData
{
    public sealed class StageData
    {
        public int stageId;
        public int clear_count;
        public int high_score;
    }

    /// <summary>
    /// One unit on the board; SaveDataCheck.Mend rewrites the cell in place when it is taken or off
    /// the board.
    /// </summary>
    public sealed class GenerateData
    {
        public CharacterType CharacterType;
        public int Cell_X;
        public int Cell_Y;
    }

    public int stage_id;
    public int stage_clear_count;
    public List<StageData>? stage_data;
    public List<GenerateData>? generate_data;
    public bool once;
    /// <summary>
    /// Set by clearing the stage whose id equals stageMax, not by the first clear of just any
    /// stage.
    /// </summary>
    public bool isFirstClear;
    public bool isFirstMoneyGetted;
    public int havingCoin;
    public int generate_count;

    /// <summary>Records one clear of a stage; the caller writes the file.</summary>
    public void WriteStageClear(int stageId, int stageMax, int score)
    {
        // Stopping at int.MaxValue keeps the count from wrapping negative, which SaveDataCheck
        // would reset to 0.
        if (stage_clear_count < int.MaxValue) stage_clear_count++;
        if (stageId == stageMax && !isFirstClear) isFirstClear = true;
        stage_data ??= new List<StageData>();
        var record = GetStageDataFromStageId(stageId);
        if (record is null)
        {
            // Counts start at 0, so a first clear scoring 50 leaves clear_count 1 and high_score
            // 50; a second scoring 40 leaves 2 and 50.
            record = new StageData { stageId = stageId };
            stage_data.Add(record);
        }
        if (record.clear_count < int.MaxValue) record.clear_count++;
        if (score > record.high_score) record.high_score = score;
    }

    public int GetClearCount(int stageId) => GetStageDataFromStageId(stageId)?.clear_count ?? 0;

    public int GetHighScore(int stageId) => GetStageDataFromStageId(stageId)?.high_score ?? 0;

    /// <summary>
    /// The first match wins, so a later duplicate of a stageId is neither read nor updated through
    /// here.
    /// </summary>
    private StageData? GetStageDataFromStageId(int stageId)
    {
        if (stage_data is null) return null;
        foreach (var record in stage_data)
            if (record.stageId == stageId) return record;
        return null;
    }
}
