using Aventura.Server.Panel;

namespace Aventura.Server.Storage;

/// <summary>A wrong option a student chose: the question's number and the misconception tag it reveals.</summary>
/// <summary>A wrong option a student chose: its misconception tag, or a slip when <paramref name="Desliz"/> is true.</summary>
public sealed record RespuestaEntity(int StudentId, int Question, string Tag, DateTime ReceivedUtc, bool Desliz = false);

/// <summary>How far a student's rows go: the newest row number and the count (-1 when not counted), of uploads and of wrong options.</summary>
public sealed record RowMarks(long Upload, long Uploads, long Respuesta, long Respuestas);

public sealed record TeacherEntity(int Id, string Name, string PasswordHash);

/// <summary><paramref name="OpenLevels"/> is the levels of the menu the class may use; null, a teacher who set nothing, is all.</summary>
public sealed record ClassEntity(int Id, int TeacherId, string Name, LevelSet? OpenLevels);

/// <summary>A student of a class, with the levels the teacher opened for that student alone (null: the class's).</summary>
public sealed record ClassMember(int StudentId, string Name, LevelSet? OpenLevels);

/// <summary>One class a student belongs to, with both level settings that may apply to the student.</summary>
public sealed record Membership(int ClassId, LevelSet? ClassLevels, LevelSet? StudentLevels);

public sealed class DuplicateNameException(string name) : Exception($"'{name}' already exists.");

/// <summary>The misconceptions the game uploads, and what the teachers' pages keep and read.</summary>
public interface IPanelStore
{
    Task AddRespuestaAsync(RespuestaEntity respuesta, CancellationToken ct = default);
    Task<IReadOnlyList<RespuestaEntity>> ListRespuestasAsync(IReadOnlyCollection<int> studentIds, CancellationToken ct = default);

    /// <summary>Every upload of these kinds by these students, oldest first.</summary>
    Task<IReadOnlyList<UploadEntity>> ListUploadsAsync(IReadOnlyCollection<int> studentIds, IReadOnlyCollection<string> kinds, CancellationToken ct = default);

    /// <summary>
    /// Each student's row number of their newest upload and of their newest wrong option (0 for none), and,
    /// for the students in <paramref name="counted"/> only, how many of each.
    /// </summary>
    Task<IReadOnlyDictionary<int, RowMarks>> NewestRowsAsync(IReadOnlyCollection<int> studentIds, IReadOnlyCollection<int> counted, CancellationToken ct = default);

    /// <summary>
    /// Whether rows become visible in the order of their numbers, so a row never appears below a number already
    /// seen and counting a student's rows tells nothing more. True where writes run one at a time (SQLite).
    /// </summary>
    bool RowsAppearInOrder { get; }

    /// <summary>Every upload of these students with a row number above <paramref name="after"/>, in row order.</summary>
    Task<IReadOnlyList<(long Row, UploadEntity Upload)>> ListUploadsAfterAsync(
        IReadOnlyCollection<int> studentIds, long after, CancellationToken ct = default);

    /// <summary>The wrong options of these students with a row number above <paramref name="after"/>, in row order.</summary>
    Task<IReadOnlyList<(long Row, RespuestaEntity Respuesta)>> ListRespuestasAfterAsync(
        IReadOnlyCollection<int> studentIds, long after, CancellationToken ct = default);

    /// <summary>The error-count uploads of one question by these students, oldest first.</summary>
    Task<IReadOnlyList<UploadEntity>> ListAnswersAsync(IReadOnlyCollection<int> studentIds, int question, CancellationToken ct = default);

    /// <summary>The newest upload of each of these kinds for each student.</summary>
    Task<IReadOnlyList<UploadEntity>> LatestUploadsAsync(IReadOnlyCollection<int> studentIds, IReadOnlyCollection<string> kinds, CancellationToken ct = default);

    /// <summary>The time of each student's newest upload or misconception; students without any are left out.</summary>
    Task<IReadOnlyDictionary<int, DateTime>> LastActivityAsync(IReadOnlyCollection<int> studentIds, CancellationToken ct = default);

    Task<int> AddTeacherAsync(string name, string passwordHash, DateTime nowUtc, CancellationToken ct = default);
    Task<TeacherEntity?> FindTeacherAsync(string name, CancellationToken ct = default);
    Task<TeacherEntity?> FindTeacherAsync(int id, CancellationToken ct = default);
    Task<IReadOnlyList<TeacherEntity>> ListTeachersAsync(CancellationToken ct = default);

    Task AddTeacherSessionAsync(string tokenHash, int teacherId, DateTime expiresUtc, DateTime nowUtc, CancellationToken ct = default);
    Task<int?> FindTeacherSessionAsync(string tokenHash, DateTime nowUtc, CancellationToken ct = default);
    Task EndTeacherSessionAsync(string tokenHash, CancellationToken ct = default);

    /// <summary>Ends every session of the teacher; the number ended.</summary>
    Task<int> EndTeacherSessionsAsync(int teacherId, CancellationToken ct = default);

    /// <summary>Replaces the teacher's password hash and ends their sessions.</summary>
    Task SetTeacherPasswordAsync(int teacherId, string passwordHash, CancellationToken ct = default);

    /// <summary>Deletes the teacher, their sessions and their classes; the students stay. The number of classes deleted.</summary>
    Task<int> RemoveTeacherAsync(int teacherId, CancellationToken ct = default);

    Task<int> AddClassAsync(int teacherId, string name, CancellationToken ct = default);
    Task<ClassEntity?> FindClassAsync(int classId, CancellationToken ct = default);
    Task<ClassEntity?> FindClassAsync(int teacherId, string name, CancellationToken ct = default);
    Task<IReadOnlyList<ClassEntity>> ListClassesAsync(int teacherId, CancellationToken ct = default);

    /// <summary>False when the student already is in the class.</summary>
    Task<bool> AddClassStudentAsync(int classId, int studentId, CancellationToken ct = default);
    Task<IReadOnlyList<ClassMember>> ListClassStudentsAsync(int classId, CancellationToken ct = default);

    /// <summary>Takes the student off the class's list; the account and its data stay.</summary>
    Task RemoveClassStudentAsync(int classId, int studentId, CancellationToken ct = default);

    /// <summary>Throws <see cref="DuplicateNameException"/> when the teacher has another class of that name.</summary>
    Task RenameClassAsync(int classId, string name, CancellationToken ct = default);

    /// <summary>Deletes the class and its list; the students' accounts and data stay.</summary>
    Task DeleteClassAsync(int classId, CancellationToken ct = default);
    Task SetClassLevelsAsync(int classId, LevelSet? openLevels, CancellationToken ct = default);
    Task SetStudentLevelsAsync(int classId, int studentId, LevelSet? openLevels, CancellationToken ct = default);
    Task<IReadOnlyList<Membership>> ListMembershipsAsync(int studentId, CancellationToken ct = default);

    /// <summary>Removes the student and every row that names them; false when there is no such student.</summary>
    Task<bool> DeleteStudentAsync(int studentId, CancellationToken ct = default);

    /// <summary>How many rows of any table still name the student.</summary>
    Task<int> CountRowsOfStudentAsync(int studentId, CancellationToken ct = default);
}
