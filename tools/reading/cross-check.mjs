// Compares the committed readings (assets/Resources/reading/pinyin.txt) with a second, independent converter, the
// npm package pinyin, row by row. Every disagreement must be listed in reading-check.txt, which says which reading
// is right and why: a block per (character, our reading, theirs) with the rows it holds for, one a line after a tab.
// Usage, from anywhere:
//   node tools/reading/cross-check.mjs [repo-root] [--data FILE] [--reviewed FILE] [--draft]
// Exits 1 and prints the unreviewed disagreements (in the file's form, to review and paste) and the listed rows
// that no longer disagree. --draft prints every disagreement as a block to start a review from.
import { readFileSync } from 'node:fs';
import { dirname, join, resolve } from 'node:path';
import { fileURLToPath } from 'node:url';
import { createRequire } from 'node:module';

const here = dirname(fileURLToPath(import.meta.url));
const args = process.argv.slice(2);
const option = name => { const i = args.indexOf(name); return i >= 0 ? args[i + 1] : undefined; };
const valued = new Set(['--data', '--reviewed'].flatMap(o => args.indexOf(o) >= 0 ? [args.indexOf(o) + 1] : []));
const root = resolve(args.find((a, i) => !a.startsWith('--') && !valued.has(i)) ?? join(here, '..', '..'));
const dataFile = resolve(root, option('--data') ?? 'assets/Resources/reading/pinyin.txt');
const reviewedFile = resolve(root, option('--reviewed') ?? 'tools/reading/reading-check.txt');
const require = createRequire(import.meta.url);
const pinyinModule = require('pinyin');
const pinyin = pinyinModule.default ?? pinyinModule;
const isHan = ch => /\p{Script=Han}/u.test(ch);
const Alone = '(alone)';

// Their readings of a row, one per character ("-" for a non-Han one); a run of Han characters is read as a whole.
const theirs = row => {
  const out = [];
  let run = '';
  const flush = () => {
    if (!run) return;
    for (const p of pinyin(run, { style: pinyin.STYLE_TONE, heteronym: false, segment: false })) out.push(p[0]);
    run = '';
  };
  for (const ch of row) { if (isHan(ch)) run += ch; else { flush(); out.push('-'); } }
  flush();
  return out;
};

// Disagreements: "char<TAB>ours<TAB>theirs" → rows, in the data's order.
const found = new Map();
for (const raw of readFileSync(dataFile, 'utf8').split('\n')) {
  const line = raw.replace(/\r$/, '');
  if (!line || line.startsWith('#')) continue;
  const [kind, row, syllables] = line.split('\t');
  const chars = [...row], ours = syllables.split(' '), other = theirs(row);
  chars.forEach((ch, i) => {
    if (!isHan(ch) || ours[i] === other[i]) return;
    const key = `${ch}\t${ours[i]}\t${other[i]}`;
    const rows = found.get(key) ?? [];
    const where = kind === 'C' ? Alone : row;
    if (!rows.includes(where)) rows.push(where);
    found.set(key, rows);
  });
}

if (args.includes('--draft')) {
  for (const [key, rows] of found) console.log(`${key}\tours\t?\n` + rows.map(r => '\t' + r).join('\n'));
  process.exit(0);
}

// The reviewed blocks.
const reviewed = new Map();
let block = null;
for (const [i, raw] of readFileSync(reviewedFile, 'utf8').split('\n').entries()) {
  const line = raw.replace(/\r$/, '');
  if (!line.trim() || line.startsWith('#')) continue;
  const where = `${reviewedFile}:${i + 1}`;
  if (line.startsWith('\t')) {
    if (!block) throw new Error(`${where}: a row before any block`);
    block.rows.add(line.slice(1));
    continue;
  }
  const [ch, ours, other, verdict, why] = line.split('\t');
  if (!ch || !ours || !other || !['ours', 'both'].includes(verdict) || !why?.trim())
    throw new Error(`${where}: want "character<TAB>ours<TAB>theirs<TAB>ours|both<TAB>why"`);
  const key = `${ch}\t${ours}\t${other}`;
  if (reviewed.has(key)) throw new Error(`${where}: ${key.replaceAll('\t', ' ')} is listed twice`);
  reviewed.set(key, block = { rows: new Set(), line: i + 1 });
}

const unreviewed = [];
for (const [key, rows] of found) {
  const known = reviewed.get(key)?.rows ?? new Set();
  const fresh = rows.filter(r => !known.has(r));
  if (fresh.length) unreviewed.push(`${key}\t${reviewed.has(key) ? '(add these rows to its block)' : 'ours|both\twhy'}\n` + fresh.map(r => '\t' + r).join('\n'));
}
const gone = [];
for (const [key, b] of reviewed)
  for (const r of b.rows) if (!(found.get(key) ?? []).includes(r)) gone.push(`${key.replaceAll('\t', ' ')} (line ${b.line}): ${r}`);

const total = [...found.values()].reduce((n, rows) => n + rows.length, 0);
if (unreviewed.length) console.error(`disagreements with pinyin not reviewed in ${reviewedFile}:\n` + unreviewed.join('\n'));
if (gone.length) console.error(`listed in ${reviewedFile} but no longer a disagreement:\n` + gone.map(g => '  ' + g).join('\n'));
console.log(`${total} disagreements with pinyin ${JSON.parse(readFileSync(require.resolve('pinyin/package.json'), 'utf8')).version} in ${found.size} kinds; ${unreviewed.length ? 'not all reviewed' : 'all reviewed'}`);
if (unreviewed.length || gone.length) process.exit(1);
