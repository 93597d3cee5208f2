namespace Quillmere.Panels;

// Placeholders with the operations other folders call; the panels' engineers replace each whole
// (delete the class from this file when writing the real one in its own file).
